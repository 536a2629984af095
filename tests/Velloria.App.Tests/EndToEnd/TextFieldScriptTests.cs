using Velloria.App.Tests.Gifts;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The text fields' script in tests/scripts, run headless against the booted app on our real server
/// over loopback, on both databases: editing keys, the code's banner, Return in the three forms, the
/// counter and a refused paste, and an emoji message that comes back whole in the gift list.
/// </summary>
public class TextFieldScriptTests
{
    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async System.Threading.Tasks.Task The_text_fields_script_signs_in_gives_and_redeems_with_Return_and_keeps_the_emoji(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        await server.CodesAddAsync("--balance", "1000", "--code", "TEXT2026");

        var (exit, failure, output) = GiftScriptTests.Run(server, "text-fields.vscript");

        Assert.True(exit == 0, failure + "\n" + string.Join("\n", output.TakeLast(8)));
    }
}
