using System.Text;

namespace Velloria.Server.Operator;

/// <summary>The operator commands the server program knows, and their usage text.</summary>
internal static class OperatorCommands
{
    public static IReadOnlyList<IOperatorCommand> All { get; } =
    [
        new RoseHistoryCommand(),
        new CodesAddCommand(),
        new CodesListCommand(),
        new AccountShowCommand(),
        new AccountsDuplicatesCommand(),
        new BackupCommand(),
        new RestoreCommand(),
    ];

    /// <summary>The command whose words <paramref name="args"/> start with (the longest match); null when none.</summary>
    public static IOperatorCommand? Find(IReadOnlyList<string> args) =>
        All.Where(c => c.Words.Count <= args.Count && c.Words.Select((w, i) => args[i] == w).All(m => m))
            .OrderByDescending(c => c.Words.Count)
            .FirstOrDefault();

    public static string UsageLine(IOperatorCommand command) =>
        "Velloria.Server " + string.Join(' ', command.Words) + (command.Synopsis.Length > 0 ? " " + command.Synopsis : "") + " [server options]";

    /// <summary>The list of commands for the program's help text.</summary>
    public static string Usage
    {
        get
        {
            var text = new StringBuilder("Operator commands (run against the database of the server options, without serving):\n");
            foreach (var command in All)
                text.Append("  ").Append(UsageLine(command)).Append("\n      ").Append(command.Summary).Append('\n');
            return text.ToString();
        }
    }
}
