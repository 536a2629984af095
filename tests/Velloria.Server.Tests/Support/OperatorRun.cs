using Velloria.Server.Operator;

namespace Velloria.Server.Tests.Support;

/// <summary>An operator command run in the test's process against a test database, with what it wrote.</summary>
internal sealed record OperatorRun(int ExitCode, string Output, string Error)
{
    /// <summary>Runs <c>Velloria.Server ARGS --db (the database)</c>.</summary>
    public static async Task<OperatorRun> RunAsync(TestDatabase database, params string[] args)
    {
        var line = OperatorCommandLine.Parse([.. args, "--db", database.ConnectionString], _ => null)
            ?? throw new InvalidOperationException("The arguments name no operator command.");
        using var output = new StringWriter();
        using var error = new StringWriter();
        var exit = await OperatorRunner.RunAsync(line, output, error);
        return new OperatorRun(exit, output.ToString(), error.ToString());
    }

    public override string ToString() => $"exit {ExitCode}\n{Output}\n{Error}";
}
