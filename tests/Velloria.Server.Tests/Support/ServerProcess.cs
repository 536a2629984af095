using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Velloria.Server.Tests.Support;

/// <summary>
/// The server program (the Velloria.Server.dll built beside the tests) in a process of its own, on
/// a port of its choosing, so that a test can kill it as a crash would.
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(string connectionString)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Velloria.Server.dll"), "--urls", "http://127.0.0.1:0" })
            start.ArgumentList.Add(argument);
        start.Environment["VELLORIA_DB"] = connectionString;
        start.Environment["VELLORIA_CODE_KEY"] = ServerHarness.CodeKey;
        start.Environment["VELLORIA_LEDGER_KEY"] = ServerHarness.LedgerKey;
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server program did not start.");
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Read(object sender, DataReceivedEventArgs line)
        {
            if (line.Data is null)
                return;
            said.Enqueue(line.Data);
            if (ListeningLine().Match(line.Data) is { Success: true } match)
                listening.TrySetResult(new Uri(match.Groups[1].Value + "/"));
        }
        process.OutputDataReceived += Read;
        process.ErrorDataReceived += Read;
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The server program ended:\n" + string.Join("\n", said)));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        catch
        {
            await KillAsync(process);
            process.Dispose();
            throw;
        }
    }

    /// <summary>SIGKILL: no shutdown, no flush, no dispose.</summary>
    public Task KillAsync() => KillAsync(process);

    private static async Task KillAsync(Process process)
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync(process);
        process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://\S+?)/?$")]
    private static partial Regex ListeningLine();
}
