using System.Net;
using System.Net.Sockets;
using AppStatics = Velloria.App.Core.AppStatics;
using Velloria.Desktop;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The desktop program run in this process, headless, as `velloria --headless --script FILE` runs:
/// with its embedded server and the text-message banner, or pointed at a server elsewhere.
/// </summary>
public class DesktopSignInTests
{
    private static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velloria.slnx"))) return Path.Combine(dir.FullName, "tests", "scripts", name);
        }
        throw new InvalidOperationException("The repository folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs the program with the options; its exit code and what it printed.</summary>
    private static (int Code, string[] Output) Run(DesktopOptions options)
    {
        var stdout = Console.Out;
        var printed = new StringWriter();
        var debugWas = Velloria.App.Diag.GameDebug.isPrintDebugInfo;
        Console.SetOut(TextWriter.Synchronized(printed));
        try
        {
            AppStatics.ResetAll(); // a fresh process, as far as the app can tell
            // Never the developer's own keyring: the sealed file in the test's data folder.
            var code = DesktopApp.Run(options with { CredentialFile = true });
            return (code, printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
        finally
        {
            Console.SetOut(stdout);
            Velloria.App.Diag.GameDebug.isPrintDebugInfo = debugWas;
            AppStatics.ResetAll();
        }
    }

    [Fact]
    public void The_sign_in_script_passes_on_the_embedded_server_even_when_the_standard_port_is_taken()
    {
        using var data = new TempDataFolder();
        TcpListener? holder = new(IPAddress.Loopback, Velloria.Server.ServerOptions.DefaultPort);
        try
        {
            holder.Start();
        }
        catch (SocketException)
        {
            holder = null; // someone else has it: taken all the same
        }
        try
        {
            var (code, output) = Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: false,
                Script: ScriptPath("signin.vscript")));

            Assert.True(code == 0, string.Join("\n", output));
            Assert.Matches(@"^\[script\] done: \d+ steps passed$", output[^1]);
        }
        finally
        {
            holder?.Stop();
        }
        // The server's database and the signed-in user are in the app's data folder.
        Assert.True(File.Exists(Path.Combine(data.Path, "velloria.db")));
        var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        Assert.Equal("+8613800000000", settings.RootElement.GetProperty("phone").GetString());
    }

    [Fact]
    public void The_feed_script_signs_in_waters_the_rose_and_sees_the_stock_drop_on_the_embedded_server()
    {
        using var data = new TempDataFolder();

        var (code, output) = Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: false,
            Script: ScriptPath("feed.vscript")));

        Assert.True(code == 0, string.Join("\n", output));
        Assert.Matches(@"^\[script\] done: \d+ steps passed$", output[^1]);
    }

    [Fact]
    public async Task With_a_server_address_no_server_is_started_and_the_requests_go_there()
    {
        await using var server = await SignInServer.StartAsync();
        using var data = new TempDataFolder();

        var (code, output) = Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: false,
            Script: ScriptPath("login-countdown.vscript"), Server: server.BaseUrl));

        Assert.True(code == 0, string.Join("\n", output));
        Assert.Contains(server.Messages, m => m.Phone == "+8613800000000");
        Assert.False(File.Exists(Path.Combine(data.Path, "velloria.db")));
    }

    [Fact]
    public async Task The_embedded_server_keeps_its_code_key_so_a_code_sent_before_a_restart_still_signs_in_and_it_logs_into_the_app_log()
    {
        using var data = new TempDataFolder();
        using var app = new SignInApp("http://127.0.0.1:9", data.Path); // no stored user: nothing is sent before the server is named
        var resources = app.Engine.Context.Folders.BuiltinResourcesPath;
        var texts = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var first = await EmbeddedServer.StartAsync(data.Path, resources, (_, text) => texts.Enqueue(text), app.Engine.Context.Log, verbose: true, port: 0);
        string code;
        try
        {
            Velloria.App.Net.NetService.AccountServerOverride = first.BaseAddress.GetLeftPart(UriPartial.Authority);
            app.PassCover();
            app.RequestCode();
            app.StepUntil(() => !texts.IsEmpty, "the text message");
            code = System.Text.RegularExpressions.Regex.Match(texts.Single(), "[0-9]{6}").Value;
        }
        finally
        {
            await first.DisposeAsync();
        }

        await using var second = await EmbeddedServer.StartAsync(data.Path, resources, (_, _) => { }, app.Engine.Context.Log, verbose: true, port: 0);
        Velloria.App.Net.NetService.AccountServerOverride = second.BaseAddress.GetLeftPart(UriPartial.Authority);
        app.EnterCode(code);
        app.StepUntil(() => SignInApp.Main.IsShow, "the main screen");

        Assert.Contains(app.Engine.Log.Messages, m => m.StartsWith("[server] DevelopmentSmsGateway: Text message to +8613800000000", StringComparison.Ordinal));
        var key = Path.Combine(data.Path, EmbeddedServer.CodeKeyFileName);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:17310")]
    [InlineData("127.0.0.1:17310")]
    [InlineData("http://127.0.0.1:17310/?x=1")]
    public void A_server_address_that_is_not_a_web_address_is_refused_before_anything_starts(string address)
    {
        using var data = new TempDataFolder();
        var stderr = Console.Error;
        Console.SetError(new StringWriter());
        int code;
        try
        {
            code = DesktopApp.Start(["--server", address, "--headless", "--frames", "1", "--data-dir", data.Path]);
        }
        finally
        {
            Console.SetError(stderr);
        }
        Assert.NotEqual(0, code);
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Path));
    }
}
