namespace Velloria.Server.Operator;

/// <summary>
/// One operator command of the server program (<c>Velloria.Server rose history 12</c>): its words,
/// what follows them, and the work. It runs against the database the server options name, without
/// starting the server. Add a command by writing a class and listing it in <see cref="OperatorCommands"/>.
/// </summary>
internal interface IOperatorCommand
{
    /// <summary>The words that name the command, e.g. ["rose", "history"].</summary>
    IReadOnlyList<string> Words { get; }

    /// <summary>What follows the words, for the usage text, e.g. "ID" or "--water N [--uses N]".</summary>
    string Synopsis { get; }

    /// <summary>One line on what the command does.</summary>
    string Summary { get; }

    /// <summary>The command's own options, each followed by a value; every other option is a server option.</summary>
    IReadOnlyCollection<string> OwnOptions { get; }

    /// <summary>
    /// Whether the runner brings the schema up to date (opening the store) before the work; commands
    /// that handle the database file themselves (backup, restore) say no.
    /// </summary>
    bool MigratesFirst => true;

    /// <summary>Does the work; returns the process exit code (<see cref="OperatorExit"/>).</summary>
    Task<int> RunAsync(OperatorInvocation invocation, CancellationToken cancellationToken);
}
