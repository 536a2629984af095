using Velloria.App.Tests.Support;
using Velloria.Desktop;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The desktop program run in this process, headless, as `velloria --headless --script FILE` runs:
/// with its embedded server and the text-message banner, or pointed at a server elsewhere.
/// </summary>
public class DesktopSignInTests
{
    /// <summary>Runs the program with the options (a fresh app, as in a new process); its exit code and what it printed.</summary>
    internal static (int Code, string[] Output) Run(DesktopOptions options)
    {
        // The embedded server never takes the standard port while tests run: other tests' apps send there.
        StandardPort.EnsureHeld();
        var printed = new StringWriter();
        // Never the developer's own keyring: the sealed file in the test's data folder.
        var code = DesktopApp.Run(options with { CredentialFile = true }, TextWriter.Synchronized(printed), TextWriter.Null);
        return (code, printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void The_sign_in_script_passes_on_the_embedded_server_even_when_the_standard_port_is_taken()
    {
        using var data = new TempDataFolder();
        StandardPort.EnsureHeld(); // held by this process (or by someone else: taken all the same)

        var (code, output) = Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: false,
            Script: BootedApp.ScriptPath("signin.vscript")));

        Assert.True(code == 0, string.Join("\n", output));
        Assert.Matches(@"^\[script\] done: \d+ steps passed$", output[^1]);
        // The server's database and the signed-in user are in the app's data folder.
        Assert.True(File.Exists(Path.Combine(data.Path, "velloria.db")));
        var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        Assert.Equal("+8613800000000", settings.RootElement.GetProperty("phone").GetString());
    }

    [Fact]
    public async Task With_a_server_address_no_server_is_started_and_the_requests_go_there()
    {
        await using var server = await SignInServer.StartAsync();
        using var data = new TempDataFolder();

        var (code, output) = Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: false,
            Script: BootedApp.ScriptPath("login-countdown.vscript"), Server: server.BaseUrl));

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
            app.StepUntil("the text message", () => !texts.IsEmpty);
            code = System.Text.RegularExpressions.Regex.Match(texts.Single(), "[0-9]{6}").Value;
        }
        finally
        {
            await first.DisposeAsync();
        }

        await using var second = await EmbeddedServer.StartAsync(data.Path, resources, (_, _) => { }, app.Engine.Context.Log, verbose: true, port: 0);
        Velloria.App.Net.NetService.AccountServerOverride = second.BaseAddress.GetLeftPart(UriPartial.Authority);
        app.EnterCode(code);
        app.StepUntil("the main screen", () => SignInApp.Main.IsShow);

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
        var code = DesktopApp.Start(["--server", address, "--headless", "--frames", "1", "--data-dir", data.Path], TextWriter.Null, new StringWriter());
        Assert.NotEqual(0, code);
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Path));
    }
}
