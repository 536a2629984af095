using Microsoft.Extensions.Logging.Console;
using Velloria.Server.Hosting;
using Velloria.Server.Storage;

namespace Velloria.Server.Operator;

/// <summary>
/// Runs an operator command: puts the server's services together over the database its options
/// name (without listening), brings the schema up to date (unless the command handles the database
/// file itself), and hands the command its invocation.
/// </summary>
internal static class OperatorRunner
{
    public static async Task<int> RunAsync(OperatorCommandLine line, TextWriter output, TextWriter error, CancellationToken cancellationToken = default)
    {
        if (line.Command is null || line.Error is not null)
        {
            error.WriteLine(line.Error);
            error.WriteLine(line.Command is null ? OperatorCommands.Usage : "Usage: " + OperatorCommands.UsageLine(line.Command));
            return OperatorExit.Usage;
        }
        if (line.ShowHelp)
        {
            output.WriteLine(line.Command.Summary);
            output.WriteLine("Usage: " + OperatorCommands.UsageLine(line.Command));
            return OperatorExit.Ok;
        }

        var options = line.Options;
        DatabaseSettings database;
        try
        {
            database = DatabaseSettings.Resolve(options.DatabaseProvider, options.ConnectionString, options.DataDirectory ?? VelloriaServer.DefaultDataDirectory);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            return OperatorExit.Usage;
        }

        var services = new ServiceCollection();
        // The server's own warnings go to the error output, so the command's output stays clean.
        services.AddLogging(logging =>
        {
            ConsoleLog.Add(logging, options.LogFormat, timeOfDay: false).SetMinimumLevel(LogLevel.Warning);
            logging.AddFilter("Microsoft", LogLevel.Error);
            options.ConfigureLogging?.Invoke(logging);
        });
        services.Configure<ConsoleLoggerOptions>(console => console.LogToStandardErrorThreshold = LogLevel.Trace);
        ServerServices.Add(services, options, database);
        await using var provider = services.BuildServiceProvider();
        if (line.Command.MigratesFirst)
            await provider.GetRequiredService<IStoreMaintenance>().MigrateAsync(cancellationToken);
        return await line.Command.RunAsync(new OperatorInvocation(line.Command, line.Arguments, provider, output, error), cancellationToken);
    }
}
