using Velloria.Server.Operator;

namespace Velloria.Server.Tests.Support;

/// <summary>An operator command run in the test's process against a test database, with what it wrote.</summary>
internal sealed record OperatorRun(int ExitCode, string Output, string Error)
{
    /// <summary>Runs <c>Velloria.Server ARGS --db (the database)</c> with the test servers' ledger key.</summary>
    public static Task<OperatorRun> RunAsync(TestDatabase database, params string[] args) => RunAsync(database, null, args);

    /// <summary>Runs <c>Velloria.Server ARGS --db (the database)</c> on the given clock (e.g. the test server's).</summary>
    public static async Task<OperatorRun> RunAsync(TestDatabase database, Velloria.Server.Time.IClock? clock, params string[] args)
    {
        var line = OperatorCommandLine.Parse([.. args, "--db", database.ConnectionString], _ => null)
            ?? throw new InvalidOperationException("The arguments name no operator command.");
        if (clock is not null)
            line.Options.Clock = clock;
        // The operator has the test servers' ledger key, as one of the server's machine would; never a key file of this machine's.
        line.Options.LedgerKey ??= ServerHarness.LedgerKey;
        using var output = new StringWriter();
        using var error = new StringWriter();
        var exit = await OperatorRunner.RunAsync(line, output, error);
        return new OperatorRun(exit, output.ToString(), error.ToString());
    }

    public override string ToString() => $"exit {ExitCode}\n{Output}\n{Error}";
}
