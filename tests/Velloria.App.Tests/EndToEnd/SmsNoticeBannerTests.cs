using Velloria.App.Core;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>The banner that shows the development gateway's text messages in the app window.</summary>
public class SmsNoticeBannerTests
{
    private const string Code = "Your Velloria code is 123456. It expires in 5 minutes.";

    private static GameObject? Notice(TestEngine engine) =>
        AppMain.Ins.UI_Root!.Transform.Children.Select(c => c.GameObject).SingleOrDefault(g => !g.IsDestroyed && g.Name == SmsNoticeBanner.NoticeName);

    private static void Seconds(TestEngine engine, double seconds) => engine.Host.Step((int)Math.Ceiling(seconds * 60));

    /// <summary>The window point of the centre of the banner's card, or of another part of it.</summary>
    private static System.Numerics.Vector2 BannerPixel(TestEngine engine, string part = "Card")
    {
        var centre = Notice(engine)!.Find(part)!.Transform.LocalToWorld.Translation;
        var display = engine.Context.Display;
        var root = AppMain.Ins.UI_Root!.GetComponent<UiRoot>()!;
        return root.ToScreen(new System.Numerics.Vector2(centre.X, centre.Y), display.Width, display.Height);
    }

    /// <summary>What a press at the banner's centre would reach.</summary>
    private static UiHandler? HitAtBanner(TestEngine engine) => engine.Context.Ui.HitTest(BannerPixel(engine));

    /// <summary>Presses and releases the pointer at a part of the banner, a frame each.</summary>
    private static void ClickBanner(TestEngine engine, string part = "Card")
    {
        var pixel = BannerPixel(engine, part);
        engine.Context.Input.QueuePointerMove(pixel.X, pixel.Y);
        engine.Context.Input.QueuePointerButton(true);
        engine.Host.Step();
        engine.Context.Input.QueuePointerButton(false);
        engine.Host.Step();
    }

    /// <summary>Moves the pointer up by <paramref name="pixels"/> from the card's centre while pressed, in steps, and lets go.</summary>
    private static void SwipeUp(TestEngine engine, float pixels)
    {
        var pixel = BannerPixel(engine);
        engine.Context.Input.QueuePointerMove(pixel.X, pixel.Y);
        engine.Context.Input.QueuePointerButton(true);
        engine.Host.Step();
        for (var i = 1; i <= 6; i++)
        {
            engine.Context.Input.QueuePointerMove(pixel.X, pixel.Y - pixels * i / 6);
            engine.Host.Step();
        }
        engine.Context.Input.QueuePointerButton(false);
        engine.Host.Step();
    }

    private static bool IsBelow(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void A_message_from_another_thread_shows_on_top_of_everything_on_the_next_frame()
    {
        using var app = new BootedApp(debugLog: false);
        var engine = app.Engine;
        Assert.Same(SmsNoticeBanner.Attach(), SmsNoticeBanner.Attach());
        engine.Host.Step(SignInApp.CoverFrames);
        MessageBox.Show(9, 12); // a notice is open: the banner comes over it
        engine.Host.Step();
        Assert.Null(Notice(engine));

        var server = new Thread(() => SmsNoticeBanner.Deliver("+8613800000000", Code));
        server.Start();
        server.Join();
        Assert.Null(Notice(engine)); // nothing is touched off the main thread
        engine.Host.Step();

        var notice = Notice(engine)!;
        Assert.NotNull(notice);
        Assert.Equal(Code, notice.Find(SmsNoticeBanner.MessagePath)!.GetComponent<UiLabel>()!.Text);
        Assert.Equal("Velloria", notice.Find("Card/Sender")!.GetComponent<UiLabel>()!.Text);
        var notices = engine.World.Find("App/UI Root")!.GetComponentsInChildren<UiElement>();
        var top = notice.GetComponentsInChildren<UiElement>().Min(e => e.Depth);
        Assert.All(notices.Where(e => !IsBelow(e.GameObject.Transform, notice.Transform)), e => Assert.True(e.Depth < top, e.GameObject.Name));
        Assert.Same(notice.Find("Card")!.GetComponent<UiEventListener>(), HitAtBanner(engine));
    }

    [Fact]
    public void The_card_folds_to_a_tab_after_a_few_seconds_or_at_a_click_or_a_swipe_and_the_tab_opens_it_until_it_is_put_away()
    {
        using var app = new BootedApp(debugLog: false);
        var engine = app.Engine;
        var banner = SmsNoticeBanner.Attach()!;
        engine.Host.Step(SignInApp.CoverFrames);

        // On its own: open for as long as a phone's banner, then only the tab is left, with the text kept.
        SmsNoticeBanner.Deliver("+8613800000000", "first");
        engine.Host.Step();
        var notice = Notice(engine)!;
        Assert.True(banner.IsOpen);
        Seconds(engine, SmsNoticeBanner.PeekSeconds - 0.5);
        Assert.True(banner.IsOpen);
        Seconds(engine, 1);
        Assert.False(banner.IsOpen);
        Assert.True(notice.Find("Tab")!.ActiveSelf);
        Assert.Equal("first", banner.MessageText);

        // The tab opens the card again, and then it stays until it is clicked.
        ClickBanner(engine, "Tab");
        Assert.True(banner.IsOpen);
        Seconds(engine, SmsNoticeBanner.PeekSeconds * 3);
        Assert.True(banner.IsOpen);
        ClickBanner(engine);
        Assert.False(banner.IsOpen);

        // A new message opens the same banner with the newer text; a click puts it away at once.
        SmsNoticeBanner.Deliver("+8613800000000", "second");
        SmsNoticeBanner.Deliver("+8613800000000", "third");
        engine.Host.Step();
        Assert.Same(notice, Notice(engine));
        Assert.Equal(("third", true), (banner.MessageText, banner.IsOpen));
        ClickBanner(engine);
        Assert.False(banner.IsOpen);

        // A swipe up puts it away too; a short one leaves it where it was.
        ClickBanner(engine, "Tab");
        var home = notice.Find("Card")!.Transform.LocalPosition;
        var root = AppMain.Ins.UI_Root!.GetComponent<UiRoot>()!;
        var pixelsPerUnit = root.ToScreen(new System.Numerics.Vector2(0, 10), engine.Context.Display.Width, engine.Context.Display.Height).Y -
                            root.ToScreen(System.Numerics.Vector2.Zero, engine.Context.Display.Width, engine.Context.Display.Height).Y;
        var unit = pixelsPerUnit / 10;
        var press = BannerPixel(engine);
        engine.Context.Input.QueuePointerMove(press.X, press.Y);
        engine.Context.Input.QueuePointerButton(true);
        engine.Host.Step();
        engine.Context.Input.QueuePointerMove(press.X, press.Y - 12 * unit);
        engine.Host.Step();
        Assert.True(notice.Find("Card")!.Transform.LocalPosition.Y < home.Y); // it follows the finger up
        engine.Context.Input.QueuePointerMove(press.X + 200 * unit, press.Y - 12 * unit); // let go beside it: no click
        engine.Host.Step();
        engine.Context.Input.QueuePointerButton(false);
        engine.Host.Step();
        Assert.True(banner.IsOpen);
        Assert.Equal(home, notice.Find("Card")!.Transform.LocalPosition);
        SwipeUp(engine, SmsNoticeBanner.SwipeDistance * 2 * unit);
        Assert.False(banner.IsOpen);

        // The tab goes when the code has run out.
        Seconds(engine, SmsNoticeBanner.TabSeconds);
        Assert.Null(Notice(engine));
        Assert.Null(banner.MessageText);
        SmsNoticeBanner.Deliver("+8613800000000", "fourth");
        engine.Host.Step();
        Assert.NotSame(notice, Notice(engine));
        Assert.Equal(("fourth", true), (banner.MessageText, banner.IsOpen));
    }

    [Fact]
    public void The_age_of_the_message_moves_on_with_the_clock_on_the_card_and_the_tab()
    {
        using var app = new BootedApp(debugLog: false);
        var engine = app.Engine;
        var banner = SmsNoticeBanner.Attach()!;
        engine.Host.Step(SignInApp.CoverFrames);
        SmsNoticeBanner.Deliver("+8613800000000", Code);
        engine.Host.Step();
        var tab = Notice(engine)!.Find("Tab/Caption")!.GetComponent<UiLabel>()!;

        var received = engine.Clock.RealtimeSinceStartup;
        Assert.Equal("now", banner.WhenText);
        foreach (var (age, shown) in (ValueTuple<double, string>[])[(50, "now"), (70, "1 min ago"), (130, "2 min ago"), (290, "4 min ago")])
        {
            // The clock moves on without frames in between; the next frame shows the new age.
            engine.Clock.Advance(received + age - engine.Clock.RealtimeSinceStartup);
            engine.Host.Step();
            Assert.Equal(shown, banner.WhenText);
        }
        Assert.Equal("Message · 4 min ago", tab.Text);
    }

    [Fact]
    public async System.Threading.Tasks.Task The_banner_goes_as_soon_as_its_code_has_signed_in()
    {
        await using var server = await SignInServer.StartAsync();
        using var folder = new TempDataFolder();
        using var app = new SignInApp(server, folder.Path, smsBanner: true);
        app.PassCover();
        app.RequestCode();
        var code = app.WaitForCode(server);
        app.StepUntil("the banner", () => app.Banner!.MessageText is not null);
        Assert.Contains(code, app.Banner!.MessageText);

        // A wrong code signs nobody in: the banner stays.
        var wrong = code == "000000" ? "111111" : "000000";
        app.EnterCode(wrong);
        app.StepUntil("the refusal", () => app.Boxes().Count > 0);
        app.PressOk();
        app.Engine.Host.Step(10);
        Assert.NotNull(app.Banner.Notice);

        app.EnterCode(code);
        app.StepUntil("the banner to go", () => app.Banner.Notice is null);
        app.StepUntil("the main screen", () => SignInApp.Main.IsShow);
    }
}
