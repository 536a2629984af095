using System.Diagnostics;
using Velloria.Engine.Platform;

namespace Velloria.Desktop;

/// <summary>
/// Notifications on macOS through the system's notification centre, shown by osascript's "display
/// notification". The title and text go to the script as its arguments, never into its source, so no text
/// can change what runs. Such a notice cannot report a click to the app, so <see cref="Activated"/> is never raised.
/// </summary>
public sealed class MacNotifier : IDesktopNotifier
{
    private static readonly string[] Script =
    [
        "on run argv",
        "display notification (item 2 of argv) with title (item 1 of argv)",
        "end run",
    ];

    public string Name => "macOS notification centre";

#pragma warning disable CS0067 // a notice shown this way reports no clicks
    public event Action<string>? Activated;
#pragma warning restore CS0067

    public async Task<bool> ShowAsync(DesktopNotice notice, CancellationToken cancellationToken)
    {
        var start = new ProcessStartInfo("/usr/bin/osascript") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var line in Script)
        {
            start.ArgumentList.Add("-e");
            start.ArgumentList.Add(line);
        }
        start.ArgumentList.Add(notice.Title);
        start.ArgumentList.Add(notice.Body);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return false;
            await process.WaitForExitAsync(cancellationToken).WaitAsync(TimeSpan.FromSeconds(5), cancellationToken).ConfigureAwait(false);
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or TimeoutException)
        {
            return false;
        }
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
