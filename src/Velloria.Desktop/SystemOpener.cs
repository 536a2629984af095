using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Velloria.Engine.Platform;

namespace Velloria.Desktop;

/// <summary>
/// Opens web pages in the browser and <c>mailto:</c> addresses in the mail program, the way each desktop
/// does it: <c>xdg-open</c> on Linux (and <c>gio open</c> where that finds nothing), <c>open</c> on macOS,
/// the shell's execute on Windows. Only addresses that <see cref="SystemAddress"/> lets through reach a
/// program, always as one argument of a list, never through a shell.
/// </summary>
public sealed class SystemOpener : IUrlOpener
{
    /// <summary>How long an opener is waited for; one still running then (a browser started in its place) has opened the page.</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(8);

    private readonly OSPlatform _platform;
    private readonly Func<OpenCommand, bool> _run;

    /// <summary>An opener for <paramref name="platform"/> that carries out each command with <paramref name="run"/> (true: it opened the address).</summary>
    public SystemOpener(OSPlatform platform, Func<OpenCommand, bool> run)
    {
        _platform = platform;
        _run = run;
    }

    /// <summary>The opener of the machine the app runs on.</summary>
    public static SystemOpener ForThisMachine() => new(ThisPlatform(), Run);

    /// <summary>
    /// The commands that open <paramref name="address"/> on <paramref name="platform"/>, tried in order until
    /// one succeeds; none for an address the app may not open or a platform it knows no opener of.
    /// </summary>
    public static IReadOnlyList<OpenCommand> CommandsFor(OSPlatform platform, string address)
    {
        if (SystemAddress.Parse(address) is not { } uri) return [];
        var text = uri.AbsoluteUri;
        if (platform == OSPlatform.Windows) return [new OpenCommand(text, [], UseShellExecute: true)];
        if (platform == OSPlatform.OSX) return [new OpenCommand("open", [text])];
        if (platform == OSPlatform.Linux || platform == OSPlatform.FreeBSD)
            return [new OpenCommand("xdg-open", [text]), new OpenCommand("gio", ["open", text])];
        return [];
    }

    public bool Open(Uri address)
    {
        foreach (var command in CommandsFor(_platform, address.OriginalString))
            if (_run(command)) return true;
        return false;
    }

    private static OSPlatform ThisPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows :
        OperatingSystem.IsMacOS() ? OSPlatform.OSX :
        OperatingSystem.IsFreeBSD() ? OSPlatform.FreeBSD : OSPlatform.Linux;

    /// <summary>Carries out a command: true when the program took the address (exit code 0, or still running after <see cref="AnswerTime"/>).</summary>
    private static bool Run(OpenCommand command)
    {
        try
        {
            if (command.UseShellExecute)
            {
                using var shell = Process.Start(new ProcessStartInfo(command.Program) { UseShellExecute = true });
                return true;
            }
            var start = new ProcessStartInfo(command.Program)
            {
                UseShellExecute = false,
                // What the opener says goes nowhere: the app says itself whether the page opened.
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
            };
            foreach (var argument in command.Arguments) start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            if (process is null) return false;
            process.StandardInput.Close();
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(AnswerTime)) return true;
            return process.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            // The program is not on this machine.
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
