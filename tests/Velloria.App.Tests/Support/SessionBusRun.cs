using System.Diagnostics;

namespace Velloria.App.Tests.Support;

/// <summary>
/// A session bus of the test's own, started with dbus-run-session: its child shell prints the bus address
/// and then waits on its input, so the bus lives until <see cref="Dispose"/> closes that input (the child
/// ends, and dbus-run-session stops its bus). Nothing here touches the developer's own session bus.
/// </summary>
public sealed class SessionBusRun : IDisposable
{
    private readonly Process _run;

    private SessionBusRun(Process run, string address)
    {
        _run = run;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Why no bus can be started here; null when it can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "a private session bus is made on Linux only";
        return Which("dbus-run-session") is null ? "dbus-run-session is not installed (apt-get install dbus)" : null;
    }

    public static SessionBusRun Start()
    {
        var start = new ProcessStartInfo("dbus-run-session")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--", "sh", "-c", "printf '%s\\n' \"$DBUS_SESSION_BUS_ADDRESS\"; exec cat >/dev/null" }) start.ArgumentList.Add(arg);
        var run = Process.Start(start) ?? throw new InvalidOperationException("dbus-run-session did not start");
        run.ErrorDataReceived += (_, _) => { };
        run.BeginErrorReadLine();
        var address = run.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(address))
        {
            Stop(run);
            throw new InvalidOperationException("dbus-run-session printed no bus address");
        }
        return new SessionBusRun(run, address.Trim());
    }

    public void Dispose() => Stop(_run);

    private static void Stop(Process run)
    {
        try
        {
            run.StandardInput.Close();
            if (!run.WaitForExit(5000)) run.Kill(entireProcessTree: true);
            run.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        run.Dispose();
    }

    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
}
