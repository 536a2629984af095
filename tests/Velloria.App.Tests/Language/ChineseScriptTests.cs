using Velloria.App.Tests.EndToEnd;
using Velloria.App.Tests.Gifts;

namespace Velloria.App.Tests.Language;

/// <summary>The Chinese script of tests/scripts on the booted app signed in on our real server.</summary>
public class ChineseScriptTests
{
    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task A_person_switches_to_Chinese_and_the_open_screens_and_the_server_speak_it(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);

        var (exit, failure, output) = GiftScriptTests.Run(server, "chinese.vscript");

        Assert.True(exit == 0, failure + "\n" + string.Join("\n", output.TakeLast(8)));
    }
}
