/*
 * Web and mail links are pressed in the running app while a TestOpener stands in for the system's
 * URL opener and reports success or failure. Each test installs its opener in the engine's context
 * before showing the page, clicks through the UI, and steps frames until the answer has reached
 * the screen. A failed opening must end in an OpenFailedBox offering the address for copying. The
 * opener can also hold its answer back, so the time between asking and answering can be tested.
 */
using Velloria.App.Tests.MainScreen;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Platform;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Ui;

public class OpenFailedBoxTests
{
    /// <summary>A system that answers as the test says, once the test lets it.</summary>
    private sealed class TestOpener(bool opens) : IUrlOpener, IDisposable
    {
        /// <summary>
        /// It starts set, so Open answers at once unless a test calls Reset first.
        /// </summary>
        public readonly ManualResetEventSlim Answer = new(true);

        public List<Uri> Asked { get; } = new();

        public bool Open(Uri address)
        {
            // The lock covers only the Add and is released before the wait, so a held answer does
            // not keep the list locked.
            lock (Asked) Asked.Add(address);
            // The wait ends after 20 seconds even if Answer is never set, and Open then returns
            // the same result, so a stuck test cannot hang for good.
            Answer.Wait(TimeSpan.FromSeconds(20));
            return opens;
        }

        public void Dispose() => Answer.Dispose();
    }

    [Fact]
    public void A_page_no_browser_opens_is_said_in_a_box_that_copies_its_address_and_closes()
    {
        using var page = new MainPage();
        using var opener = new TestOpener(opens: false);
        page.Engine.Context.UrlOpener = opener;
        page.Show(waterNum: 1);

        page.Ui.Click("Button_Shop");
        // The box is awaited over frames because the opener's answer need not arrive in the frame
        // of the click.
        page.StepUntil("the box", () => page.OnTop<OpenFailedBox>().Count == 1);
        var box = page.OnTop<OpenFailedBox>()[0];
        var address = "http://127.0.0.1:17310/shop/velloria.seed.classic";
        Assert.Equal(address, Assert.Single(opener.Asked).AbsoluteUri);
        Assert.Equal("Notice", box.Title!.Text);
        Assert.StartsWith("No browser answered", box.Message!.Text, StringComparison.Ordinal);
        Assert.Equal(address, box.Address!.Text);
        Assert.Equal("Copy address", box.CopyText!.Text);

        page.Ui.Click("Copy");
        // The clipboard must hold the full address as asked for, and the button's text changes to
        // confirm the copy.
        Assert.Equal(address, page.Engine.Context.Input.Clipboard.GetText());
        Assert.Equal("Copied to the clipboard", box.CopyText.Text);
        page.Ui.Click("Close");
        // One more frame lets the closing finish before the screen is searched for leftover boxes.
        page.Engine.Host.Step();
        Assert.Empty(page.OnTop<OpenFailedBox>());
    }

    [Fact]
    public void A_mail_address_no_program_opens_is_offered_without_its_scheme()
    {
        using var page = new MainPage();
        using var opener = new TestOpener(opens: false);
        page.Engine.Context.UrlOpener = opener;
        page.Show(waterNum: 1);
        BootedAppLogic<ContactUsUILogic>().ShowUI();
        page.Engine.Host.Step();

        page.Ui.Click("MailButton");
        page.StepUntil("the box", () => page.OnTop<OpenFailedBox>().Count == 1);
        var box = page.OnTop<OpenFailedBox>()[0];
        // The system is asked with the mailto: scheme, while the clipboard below gets only the
        // bare address, which is what a person pastes into a mail program.
        Assert.Equal("mailto:support@velloria.example", Assert.Single(opener.Asked).AbsoluteUri);
        Assert.StartsWith("No mail program answered", box.Message!.Text, StringComparison.Ordinal);
        page.Ui.Click("Copy");
        Assert.Equal("support@velloria.example", page.Engine.Context.Input.Clipboard.GetText());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_buy_notice_says_the_page_is_open_only_once_the_system_has_opened_it(bool opens)
    {
        using var page = new MainPage();
        using var opener = new TestOpener(opens);
        page.Engine.Context.UrlOpener = opener;
        page.Show(waterNum: 1);
        var shop = BootedAppLogic<FlowerShopLogic>();
        shop.ShowUI();
        page.Engine.Host.Step(2);
        // Children without a FlowerItem and inactive rows are passed over, so the first visible
        // seed is the one bought.
        var row = shop.getUI<FlowerShop>()!.SeedTable!.Transform.Children.Select(t => t.GameObject.GetComponent<Velloria.App.Roses.FlowerItem>())
            .First(r => r is not null && r.GameObject.ActiveSelf)!;
        row.CheckButton!.PerformClick();
        var notice = BootedAppLogic<BuyNoticeUILogic>().getUI<BuyNoticeUI>()!;

        // Reset must come before the click, or Open would answer at once and the waiting state
        // could not be observed.
        opener.Answer.Reset();
        page.Ui.Click("OK");
        page.Engine.Host.Step(5);
        Assert.False(notice.Done!.GameObject.ActiveSelf); // asked, not answered yet: nothing is claimed
        opener.Answer.Set();
        // Both outcomes are awaited together: success shows Done and no box, failure shows one box
        // and leaves Done hidden.
        page.StepUntil("the answer", () => notice.Done.GameObject.ActiveSelf == opens && page.OnTop<OpenFailedBox>().Count == (opens ? 0 : 1));
        // Three further frames check that the result holds and that no late box or notice follows.
        page.Engine.Host.Step(3);
        Assert.Equal(opens, notice.Done.GameObject.ActiveSelf);
        Assert.Equal(opens ? 0 : 1, page.OnTop<OpenFailedBox>().Count);
    }

    private static T BootedAppLogic<T>() where T : UILogic => Velloria.App.Tests.Support.BootedApp.Logic<T>();
}
