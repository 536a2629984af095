using System.Diagnostics;
using Velloria.Desktop;

namespace Velloria.App.Tests.Support;

/// <summary>
/// A session bus of the test's own (dbus-daemon on a socket in a temporary folder, with no services to
/// start on demand), optionally with a real Secret Service on it: gnome-keyring-daemon, its home and
/// keyrings in the same folder, its login keyring made with an empty password and unlocked. Nothing
/// here touches the developer's own session bus or keyring. Disposing stops both daemons and deletes the folder.
/// </summary>
public sealed class PrivateSecretService : IDisposable
{
    private readonly string _root;
    private readonly Process _bus;
    private Process? _keyring;

    private PrivateSecretService(string root, Process bus, string address)
    {
        _root = root;
        _bus = bus;
        Address = address;
    }

    /// <summary>The bus address to hand to the store under test.</summary>
    public string Address { get; }

    /// <summary>Why the daemons cannot run here (a program is missing); null when they can.</summary>
    public static string? Unavailable(bool withKeyring = true)
    {
        if (!OperatingSystem.IsLinux()) return "a private session bus is made on Linux only";
        if (Which("dbus-daemon") is null) return "dbus-daemon is not installed (apt-get install dbus)";
        if (withKeyring && Which("gnome-keyring-daemon") is null) return "gnome-keyring-daemon is not installed (apt-get install gnome-keyring)";
        return null;
    }

    /// <summary>Starts the bus, and the keyring on it when <paramref name="withKeyring"/>.</summary>
    public static PrivateSecretService Start(bool withKeyring = true)
    {
        var root = Directory.CreateTempSubdirectory("velloria-bus-").FullName;
        var config = Path.Combine(root, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={root}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--config-file=" + config, "--nofork", "--print-address" }) start.ArgumentList.Add(arg);
        var bus = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        bus.ErrorDataReceived += (_, _) => { }; // its notices (e.g. about file limits) are not the test's
        bus.BeginErrorReadLine();
        var address = bus.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(address))
        {
            Stop(bus);
            Directory.Delete(root, recursive: true);
            throw new InvalidOperationException("dbus-daemon printed no address");
        }
        var service = new PrivateSecretService(root, bus, address.Trim());
        try
        {
            if (withKeyring) service.StartKeyring();
        }
        catch
        {
            service.Dispose();
            throw;
        }
        return service;
    }

    /// <summary>Starts the keyring (again, on the same keyring files after <see cref="StopKeyring"/>) and waits until it serves the default collection.</summary>
    public void StartKeyring()
    {
        var home = Path.Combine(_root, "home");
        var runtime = Path.Combine(_root, "run");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(runtime);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var start = new ProcessStartInfo("gnome-keyring-daemon")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--foreground", "--unlock", "--components=secrets" }) start.ArgumentList.Add(arg);
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        _keyring = Process.Start(start) ?? throw new InvalidOperationException("gnome-keyring-daemon did not start");
        _keyring.OutputDataReceived += (_, _) => { };
        _keyring.ErrorDataReceived += (_, _) => { };
        _keyring.BeginOutputReadLine();
        _keyring.BeginErrorReadLine();
        // The login keyring's password: an empty line makes (or opens) it unlocked.
        _keyring.StandardInput.WriteLine();
        _keyring.StandardInput.Close();

        var deadline = DateTime.UtcNow.AddSeconds(15);
        Exception? last = null;
        using var probe = new SecretServiceStore(Address, Path.Combine(_root, "probe"));
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                probe.ReadAsync("probe", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(2)).GetAwaiter().GetResult();
                return;
            }
            catch (Exception e)
            {
                last = e;
                Thread.Sleep(100);
            }
        }
        throw new InvalidOperationException("The keyring did not come up on the private bus: " + last);
    }

    /// <summary>Locks the keyring's login collection (the default one), as a screen lock would; opening it again needs its password.</summary>
    public void LockDefaultCollection()
    {
        using var connection = new Tmds.DBus.Protocol.DBusConnection(Address);
        connection.ConnectAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
        var writer = connection.GetMessageWriter();
        Tmds.DBus.Protocol.MessageBuffer message;
        try
        {
            writer.WriteMethodCallHeader("org.freedesktop.secrets", "/org/freedesktop/secrets", "org.freedesktop.Secret.Service", "Lock", "ao", Tmds.DBus.Protocol.MessageFlags.None);
            writer.WriteArray(new[] { new Tmds.DBus.Protocol.ObjectPath("/org/freedesktop/secrets/aliases/default") });
            message = writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
        var locked = connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadArrayOfObjectPath(), null)
            .WaitAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
        if (locked.Length != 1) throw new InvalidOperationException("The keyring did not lock its default collection");
    }

    /// <summary>Stops the keyring; the bus stays, without a Secret Service on it.</summary>
    public void StopKeyring()
    {
        if (_keyring is null) return;
        Stop(_keyring);
        _keyring = null;
    }

    public void Dispose()
    {
        StopKeyring();
        Stop(_bus);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
}
