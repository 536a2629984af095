using System.Net.Sockets;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Velloria.Engine.Logging;
using Velloria.Server;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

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
    /// app's built-in resources folder, whose gene, shop and help tables the server reads; its log goes
    /// to <paramref name="log"/> (warnings and errors, everything with <paramref name="verbose"/>).
    /// Throws when it cannot start (the database cannot be opened, no port can be bound).
    /// </summary>
    public static async Task<RunningServer> StartAsync(string dataDir, string resourcesDir, Action<string, string> onSms, EngineLog log, bool verbose,
        int port = ServerOptions.DefaultPort, Action<string>? say = null)
    {
        // Another program has the port: any free one serves, as the app is told the address. Looked at
        // first, so the server does not report a failed start for what is no failure of ours.
        if (port != 0 && IsTaken(port)) return await OnFreePort(dataDir, resourcesDir, onSms, log, verbose, port, say);
        try
        {
            return await VelloriaServer.StartAsync(Options(dataDir, resourcesDir, onSms, log, verbose, port));
        }
        catch (IOException e) when (port != 0 && IsAddressInUse(e))
        {
            // Taken between the look and the start.
            return await OnFreePort(dataDir, resourcesDir, onSms, log, verbose, port, say);
        }
    }

    private static async Task<RunningServer> OnFreePort(string dataDir, string resourcesDir, Action<string, string> onSms, EngineLog log, bool verbose, int taken, Action<string>? say)
    {
        var server = await VelloriaServer.StartAsync(Options(dataDir, resourcesDir, onSms, log, verbose, 0));
        var message = "Port " + taken + " is taken by another program; the Velloria server runs on " + server.BaseAddress.Authority + " instead.";
        if (say is not null) say(message);
        else log.Info(message);
        return server;
    }

    /// <summary>True when something listens on <paramref name="port"/> of the loopback address already.</summary>
    private static bool IsTaken(int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            probe.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
            return false;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.AddressAlreadyInUse or SocketError.AccessDenied)
        {
            return true;
        }
    }

    /// <summary>
    /// Asks the running server for two read-only pages (the agreement and the ledger's newest tree head), so that the
    /// code that serves requests is compiled and the database read once before the app's first sign-in comes; meant
    /// to run beside the app's start-up. Failures are of no interest: the app's own requests report theirs.
    /// </summary>
    public static async Task WarmUpAsync(Uri baseAddress)
    {
        using var http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(10) };
        foreach (var path in (string[])["agreement", "ledger/head"])
        {
            try
            {
                using var answer = await http.GetAsync(path);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
        }
    }

    private static ServerOptions Options(string dataDir, string resourcesDir, Action<string, string> onSms, EngineLog log, bool verbose, int port)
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
            MinimumLogLevel = verbose ? LogLevel.Information : LogLevel.Warning,
            // Into the app's log rather than lines of its own on the console.
            ConfigureLogging = logging => logging.ClearProviders().AddProvider(new ServerLogProvider(log)),
            // Kept in the data folder, so a code sent before the app was restarted still works after it.
            CodeKey = CodeKey(dataDir),
        };
    }

    /// <summary>Name of the file of the server's verification-code key in the data folder (readable by the user only).</summary>
    public const string CodeKeyFileName = "server-code.key";

    private static string CodeKey(string dataDir)
    {
        var path = Path.Combine(dataDir, CodeKeyFileName);
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (kept.Length >= 32) return kept;
        }
        Directory.CreateDirectory(dataDir);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new StreamWriter(path, System.Text.Encoding.ASCII, options)) file.Write(key);
        return key;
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
