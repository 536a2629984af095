using Velloria.Server;
using Velloria.Server.Hosting;

var commandLine = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariable);
if (commandLine.ShowHelp || commandLine.Error is not null)
{
    if (commandLine.Error is not null)
        Console.Error.WriteLine(commandLine.Error);
    (commandLine.Error is null ? Console.Out : Console.Error).WriteLine(ServerCommandLine.Usage);
    return commandLine.Error is null ? 0 : 2;
}

await using var server = await VelloriaServer.StartAsync(commandLine.Options);
await server.WaitForShutdownAsync();
return 0;
