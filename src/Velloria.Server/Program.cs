/*
 * Chooses between running one operator command and serving. The operator parser goes first, and
 * its null result passes the same arguments on to the server's parser.
 */
using Velloria.Server;
using Velloria.Server.Hosting;
using Velloria.Server.Operator;

// An operator command (rose history 12, ...) runs against the database and ends; anything else starts the server.
if (OperatorCommandLine.Parse(args, Environment.GetEnvironmentVariable) is { } operatorLine)
    return await OperatorRunner.RunAsync(operatorLine, Console.Out, Console.Error);

var commandLine = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariable);
if (commandLine.ShowHelp || commandLine.Error is not null)
{
    if (commandLine.Error is not null)
        Console.Error.WriteLine(commandLine.Error);
    var usage = ServerCommandLine.Usage + "\n\n" + OperatorCommands.Usage;
    (commandLine.Error is null ? Console.Out : Console.Error).WriteLine(usage);
    // Asking for help ends with 0; a wrong command line ends with 2, the same value as
    // OperatorExit.Usage.
    return commandLine.Error is null ? 0 : 2;
}

await using var server = await VelloriaServer.StartAsync(commandLine.Options);
await server.WaitForShutdownAsync();
return 0;
