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
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> said;

    private ServerProcess(Process process, Uri address, System.Collections.Concurrent.ConcurrentQueue<string> said)
    {
        this.process = process;
        Address = address;
        this.said = said;
    }

    public Uri Address { get; }

    /// <summary>Every line the program wrote so far, its output and error output together.</summary>
    public IReadOnlyCollection<string> Lines => said;

    /// <param name="arguments">More of the program's options, after --urls.</param>
    /// <param name="environment">More of its environment (the database and the code key are set).</param>
    public static async Task<ServerProcess> StartAsync(string connectionString, IEnumerable<string>? arguments = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Velloria.Server.dll"), "--urls", "http://127.0.0.1:0" }.Concat(arguments ?? []))
            start.ArgumentList.Add(argument);
        start.Environment["VELLORIA_DB"] = connectionString;
        start.Environment["VELLORIA_CODE_KEY"] = ServerHarness.CodeKey;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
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
            return new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)), said);
        }
        catch
        {
            await KillAsync(process);
            process.Dispose();
            throw;
        }
    }

    /// <summary>SIGTERM, as an operator stops it: the program shuts down and writes out its log.</summary>
    public async Task StopAsync()
    {
        if (!process.HasExited)
        {
            using var term = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            await term.WaitForExitAsync();
        }
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        // The output's last lines arrive after the exit.
        process.WaitForExit();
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

    [GeneratedRegex(@"Now listening on: (http://[^\s""]+?)/?(""|$)")]
    private static partial Regex ListeningLine();
}
