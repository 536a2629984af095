using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Velloria.Server;

namespace Velloria.Desktop;

/// <summary>
/// The Velloria server inside the desktop process, so that the app runs on one machine with nothing
/// else started: its SQLite file lives in the app's data folder, it listens on 127.0.0.1 only (the
/// standard port when it is free, else a free one), and its development SMS gateway hands every text
/// message to a callback instead of a phone network.
/// </summary>
public static class EmbeddedServer
{
    /// <summary>
    /// Starts the server and returns once it serves requests. <paramref name="resourcesDir"/> is the
    /// app's built-in resources folder, whose gene, shop and help tables the server reads.
    /// Throws when it cannot start (the database cannot be opened, no port can be bound).
    /// </summary>
    public static async Task<RunningServer> StartAsync(string dataDir, string resourcesDir, Action<string, string> onSms, bool verbose,
        int port = ServerOptions.DefaultPort)
    {
        try
        {
            return await VelloriaServer.StartAsync(Options(dataDir, resourcesDir, onSms, verbose, port));
        }
        catch (IOException e) when (port != 0 && IsAddressInUse(e))
        {
            // Another program has the port: any free one serves, as the app is told the address.
            return await VelloriaServer.StartAsync(Options(dataDir, resourcesDir, onSms, verbose, 0));
        }
    }

    private static ServerOptions Options(string dataDir, string resourcesDir, Action<string, string> onSms, bool verbose, int port)
    {
        var tables = Path.Combine(resourcesDir, "Config", "Table");
        return new ServerOptions
        {
            Urls = "http://127.0.0.1:" + port,
            DataDirectory = dataDir,
            GeneTablePath = Path.Combine(tables, "FlowerGENE.xml"),
            ShopTablePath = Path.Combine(tables, "ShopTable.xml"),
            HelpTablePath = Path.Combine(tables, "ProblemTable.xml"),
            OnSmsSent = onSms,
            // The server's console lines would mix with the app's; only its failures show, unless asked.
            MinimumLogLevel = verbose ? LogLevel.Information : LogLevel.Error,
        };
    }

    private static bool IsAddressInUse(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }) return true;
            if (inner.GetType().Name == "AddressInUseException") return true;
        }
        return false;
    }
}
