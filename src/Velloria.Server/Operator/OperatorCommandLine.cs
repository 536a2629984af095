using Velloria.Server.Hosting;

namespace Velloria.Server.Operator;

/// <summary>
/// A command line that names an operator command: the command, its own arguments, and the server
/// options after them (read as the server reads them, so --db, --data-dir and VELLORIA_DB name the
/// same database). Null from <see cref="Parse"/> when the line names no command: then it is the
/// server's own.
/// </summary>
internal sealed record OperatorCommandLine(IOperatorCommand? Command, OperatorArguments Arguments, ServerOptions Options, bool ShowHelp, string? Error)
{
    public static OperatorCommandLine? Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        if (args.Count == 0 || args[0].StartsWith('-'))
            return null;
        var command = OperatorCommands.Find(args);
        var empty = new OperatorArguments([], new Dictionary<string, string>());
        if (command is null)
        {
            return new OperatorCommandLine(null, empty, new ServerOptions(), false,
                $"Unknown command \"{string.Join(' ', args.TakeWhile(a => !a.StartsWith('-')))}\".");
        }

        var positional = new List<string>();
        var own = new Dictionary<string, string>(StringComparer.Ordinal);
        var server = new List<string>();
        for (var i = command.Words.Count; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
                return new OperatorCommandLine(command, empty, new ServerOptions(), true, null);
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(arg);
                continue;
            }
            if (i + 1 >= args.Count)
                return new OperatorCommandLine(command, empty, new ServerOptions(), false, $"{arg} needs a value.");
            var value = args[++i];
            if (command.OwnOptions.Contains(arg))
            {
                if (!own.TryAdd(arg, value))
                    return new OperatorCommandLine(command, empty, new ServerOptions(), false, $"{arg} is given twice.");
            }
            else
            {
                server.Add(arg);
                server.Add(value);
            }
        }

        var serverLine = ServerCommandLine.Parse(server, environment);
        return new OperatorCommandLine(command, new OperatorArguments(positional, own), serverLine.Options, false, serverLine.Error);
    }
}
