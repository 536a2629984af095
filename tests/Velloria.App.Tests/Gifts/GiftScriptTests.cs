using Velloria.App.Tests.EndToEnd;
using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.Gifts;

/// <summary>
/// The gift and code scripts in tests/scripts, run headless against the booted app signed in on our
/// real server over loopback, the server's text messages shown in the app's banner as on one machine.
/// </summary>
public class GiftScriptTests
{
    /// <summary>Runs a script on the app signed in to <paramref name="server"/>; frames wait for the server's answers.</summary>
    internal static (int ExitCode, string? Failure, List<string> Output) Run(SignInServer server, string script, EngineTimeClock? serverClock = null)
    {
        using var folder = new TempDataFolder();
        using var app = new SignInApp(server, folder.Path, smsBanner: true);
        serverClock?.Engine = app.Engine.Clock;
        return app.RunScript(script);
    }

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task A_rose_given_to_a_friend_is_accepted_by_the_friend_in_the_gift_list(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);

        var (exit, failure, output) = Run(server, "gift-rose.vscript");

        Assert.True(exit == 0, failure + "\n" + string.Join("\n", output.TakeLast(8)));
    }

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task A_giver_follows_a_sent_rose_on_the_sent_tab_from_waiting_to_accepted(string provider)
    {
        // The giver signs in twice from one device: the server's wait between code requests passes in the script's time.
        var clock = new EngineTimeClock(DateTimeOffset.UtcNow);
        await using var server = await SignInServer.StartAsync(provider, clock);

        var (exit, failure, output) = Run(server, "gift-sent.vscript", clock);

        Assert.True(exit == 0, failure + "\n" + string.Join("\n", output.TakeLast(8)));
    }

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task A_code_made_with_the_operator_command_is_redeemed_and_the_user_centre_shows_the_new_balance(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        // The code the script types, granting 2.345 ZOL: a new account's 10.000 becomes 12.345.
        await server.CodesAddAsync("--balance", "2345", "--water", "4", "--seeds", "1", "--code", "ROSE2026");

        var (exit, failure, output) = Run(server, "redeem-code.vscript");

        Assert.True(exit == 0, failure + "\n" + string.Join("\n", output.TakeLast(8)));
    }
}
