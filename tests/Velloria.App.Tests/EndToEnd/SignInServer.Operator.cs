using System.Diagnostics;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>The server program's operator commands, run as an operator runs them, on this server's database and key.</summary>
internal sealed partial class SignInServer
{
    /// <summary>Runs "codes add" with <paramref name="terms"/>; fails the test unless it succeeds, and returns what it printed.</summary>
    public async Task<string> CodesAddAsync(params string[] terms)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Velloria.Server.dll"), "codes", "add" }.Concat(terms))
            start.ArgumentList.Add(arg);
        start.Environment["VELLORIA_DB"] = ConnectionString;
        start.Environment["VELLORIA_CODE_KEY"] = CodeKey;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, await output + await error);
        return await output;
    }
}
