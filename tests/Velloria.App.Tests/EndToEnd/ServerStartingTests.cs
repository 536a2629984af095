/*
 * These tests control when and how the server's start ends. Two of them hand NetService a task
 * they complete themselves, with an address or with an exception, and check what happens to a code
 * request made before that. The third runs the whole desktop program on a data folder where its
 * embedded server cannot start.
 */
using Velloria.App.Net;
using Velloria.App.Tests.Support;
using Velloria.Desktop;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>The app runs while its server starts: requests made meanwhile wait for it, and a server that fails to start fails them.</summary>
public class ServerStartingTests
{
    [Fact]
    public async Task A_code_asked_for_while_the_server_starts_is_sent_once_it_is_ready_to_the_address_it_names()
    {
        await using var server = await SignInServer.StartAsync();
        using var data = new TempDataFolder();
        using var app = new SignInApp("http://127.0.0.1:9", data.Path); // the address the server's start replaces
        // The asynchronous continuations keep SetResult from running the waiting request inside
        // the test's own call.
        var starting = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the code is asked for, so that the request finds a start to wait for.
        NetService.AwaitAccountServer(starting.Task);

        app.PassCover();
        app.RequestCode();
        // Enough steps for a request that did not wait to show itself, either as a message at the
        // server or as a logged failure.
        app.Engine.Host.Step(120);
        Assert.Empty(server.Messages);
        Assert.DoesNotContain(app.Engine.Log.Messages, m => m.Contains("failed", StringComparison.Ordinal));

        starting.SetResult(server.BaseUrl);
        app.WaitForCode(server);
        // Slashes at the end are trimmed on both sides, so only the address itself is compared.
        Assert.Equal(server.BaseUrl.TrimEnd('/'), NetService.AccountServerOverride!.TrimEnd('/'));
    }

    [Fact]
    public void A_request_made_while_the_server_starts_fails_with_the_reason_it_did_not_start()
    {
        using var data = new TempDataFolder();
        using var app = new SignInApp("http://127.0.0.1:9", data.Path);
        var starting = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        NetService.AwaitAccountServer(starting.Task);
        app.PassCover();
        app.RequestCode();

        // The exception's message has to reach the log behind the app's own wording, which the
        // wait below looks for in full.
        starting.SetException(new IOException("no port to listen on"));
        app.StepUntil("the failure", () => app.Engine.Log.Messages.Any(m => m.Contains("the server could not be started: no port to listen on", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_program_quits_with_its_exit_code_when_the_embedded_server_cannot_start()
    {
        using var data = new TempDataFolder();
        Directory.CreateDirectory(Path.Combine(data.Path, "velloria.db")); // a folder where the database file goes
        StandardPort.EnsureHeld();
        // Wrapped in a synchronized writer below, so that writes from more than one thread do not
        // corrupt the text.
        var errors = new StringWriter();

        var code = DesktopApp.Run(new DesktopOptions(data.Path, Headless: true, Frames: 3000, Screenshot: null, DebugLog: false, CredentialFile: true),
            TextWriter.Null, TextWriter.Synchronized(errors));

        // The exit code tells a failed server start from other endings, and the error text names
        // the data folder concerned.
        Assert.Equal(DesktopApp.ServerUnavailable, code);
        Assert.Contains("The Velloria server could not be started in " + data.Path, errors.ToString(), StringComparison.Ordinal);
    }
}
