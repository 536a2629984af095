using Velloria.App.Tests.Support;
using Velloria.App.Ui;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The shop and AR scripts in tests/scripts, run headless against the app signed in on our real
/// server over loopback (SQLite), with the text-message banner, as an operator runs them.
/// </summary>
public class ShopAndArScriptTests
{
    private static (int ExitCode, string? Failure, List<string> Output, IReadOnlyList<string> Opened) Run(SignInServer server, string script)
    {
        using var folder = new TempDataFolder();
        using var app = new SignInApp(server, folder.Path, smsBanner: true);
        var (exit, failure, output) = app.RunScript(script, runner => runner.ScreenOpener = ScreenOpener.Open);
        return (exit, failure, output, app.Engine.Context.OpenedUrls.ToList());
    }

    [Fact]
    public async Task The_shop_script_lists_both_kinds_of_goods_and_its_confirmed_buy_opens_the_product_page_on_our_server()
    {
        await using var server = await SignInServer.StartAsync();

        var (exit, failure, output, opened) = Run(server, "shop.vscript");

        Assert.True(exit == 0, failure + "\n" + string.Join("\n", output.TakeLast(8)));
        Assert.Equal([server.BaseUrl.TrimEnd('/') + "/shop/velloria.liquid.dew"], opened);
    }

    [Fact]
    public async Task The_AR_script_finds_the_card_loses_it_when_the_phone_turns_away_and_finds_it_again()
    {
        await using var server = await SignInServer.StartAsync();

        var (exit, failure, output, _) = Run(server, "ar-view.vscript");

        Assert.True(exit == 0, failure + "\n" + string.Join("\n", output.TakeLast(8)));
    }
}
