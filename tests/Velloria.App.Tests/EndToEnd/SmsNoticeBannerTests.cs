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

    /// <summary>The window point of the banner's centre.</summary>
    private static System.Numerics.Vector2 BannerPixel(TestEngine engine)
    {
        var centre = Notice(engine)!.Transform.LocalToWorld.Translation;
        var display = engine.Context.Display;
        var root = AppMain.Ins.UI_Root!.GetComponent<UiRoot>()!;
        return root.ToScreen(new System.Numerics.Vector2(centre.X, centre.Y), display.Width, display.Height);
    }

    /// <summary>What a press at the banner's centre would reach.</summary>
    private static UiHandler? HitAtBanner(TestEngine engine) => engine.Context.Ui.HitTest(BannerPixel(engine));

    /// <summary>Presses and releases the pointer at the banner's centre, a frame each.</summary>
    private static void ClickBanner(TestEngine engine)
    {
        var pixel = BannerPixel(engine);
        engine.Context.Input.QueuePointerMove(pixel.X, pixel.Y);
        engine.Context.Input.QueuePointerButton(true);
        engine.Host.Step();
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
        Assert.Equal("Velloria", notice.Find("Sender")!.GetComponent<UiLabel>()!.Text);
        var notices = engine.World.Find("App/UI Root")!.GetComponentsInChildren<UiElement>();
        var top = notice.GetComponentsInChildren<UiElement>().Min(e => e.Depth);
        Assert.All(notices.Where(e => !IsBelow(e.GameObject.Transform, notice.Transform)), e => Assert.True(e.Depth < top, e.GameObject.Name));
        Assert.Same(notice.GetComponent<UiEventListener>(), HitAtBanner(engine));
    }

    [Fact]
    public void The_banner_stays_30_seconds_a_new_message_replaces_it_and_a_click_after_that_dismisses_it()
    {
        using var app = new BootedApp(debugLog: false);
        var engine = app.Engine;
        var banner = SmsNoticeBanner.Attach()!;
        engine.Host.Step(SignInApp.CoverFrames);

        SmsNoticeBanner.Deliver("+8613800000000", "first");
        engine.Host.Step();
        var notice = Notice(engine)!;
        Seconds(engine, 20);
        ClickBanner(engine);
        Assert.Same(notice, Notice(engine)); // too early: still there

        // Two messages in one frame: the newer one shows, on the same banner, and its time starts again.
        SmsNoticeBanner.Deliver("+8613800000000", "second");
        SmsNoticeBanner.Deliver("+8613800000000", "third");
        engine.Host.Step();
        Assert.Same(notice, Notice(engine));
        Assert.Equal("third", banner.MessageText);
        Seconds(engine, 25);
        ClickBanner(engine);
        Assert.Same(notice, Notice(engine));

        Seconds(engine, 6);
        ClickBanner(engine);
        engine.Host.Step();
        Assert.Null(Notice(engine));
        Assert.Null(banner.MessageText);

        SmsNoticeBanner.Deliver("+8613800000000", "fourth");
        engine.Host.Step();
        Assert.NotSame(notice, Notice(engine));
        Assert.Equal("fourth", banner.MessageText);
    }
}
