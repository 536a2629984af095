using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Roses;
using Velloria.App.Tests.MainScreen;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Hosting;
using AppTimer = Velloria.App.Core.Timer;

namespace Velloria.App.Tests.Core;

/// <summary>One process, several apps: each session is the graph of one app, and the singletons read the session of the engine that runs.</summary>
public class AppSessionTests
{
    [Fact]
    public void Two_apps_booted_one_after_the_other_in_one_flow_each_keep_their_own_singletons()
    {
        using var first = new MainPage();
        first.Show(waterNum: 3, MainPage.Rose(null, streak: 4));
        var firstUser = AppUser.Instance;

        using var second = new MainPage(); // now the current engine of this flow
        second.Show(waterNum: 9, MainPage.Rose(null, streak: 2, id: 8));

        Assert.NotSame(firstUser, AppUser.Instance);
        Assert.Equal((9, 8), (AppUser.Instance.mAccountData!.waterNum, FlowerModule.Instance.currentFlowerId));
        Assert.Equal("9", second.View.WaterNum!.Text);
        using (first.Engine.Context.Enter())
        {
            Assert.Same(firstUser, AppUser.Instance);
            Assert.Equal((3, MainPage.RoseId), (AppUser.Instance.mAccountData!.waterNum, FlowerModule.Instance.currentFlowerId));
            Assert.Equal(("3", "4"), (first.View.WaterNum!.Text, first.View.Time!.Text));
        }
        Assert.Same(second.Engine.Context, EngineContext.Current); // the scope put the second one back
    }

    [Fact]
    public async System.Threading.Tasks.Task Two_apps_stepped_on_two_threads_at_once_fire_only_their_own_timers()
    {
        using var a = new MainPage();
        using var b = new MainPage();

        // Each app gets a timer of its own, made in its own session, and both run 320 frames (5⅓ s) at the same time.
        int Run(MainPage app, float interval)
        {
            using var scope = app.Engine.Context.Enter();
            var ticks = 0;
            var id = AppTimer.OnTimer(interval, true, _ => ticks++, null);
            AppTimer.StartTimer(id);
            for (var i = 0; i < 320; i++) app.Engine.Host.Step();
            Assert.Same(app.Engine.Session, AppSession.Current);
            return ticks;
        }

        var onA = System.Threading.Tasks.Task.Run(() => Run(a, 1f));
        var onB = System.Threading.Tasks.Task.Run(() => Run(b, 0.5f));

        var ticks = await System.Threading.Tasks.Task.WhenAll(onA, onB);
        Assert.Equal((5, 10), (ticks[0], ticks[1]));
        Assert.NotSame(a.Engine.Session.Timers, b.Engine.Session.Timers);
    }

    [Fact]
    public void Code_that_runs_in_no_app_is_told_so_and_the_log_front_stays_silent()
    {
        using var app = new MainPage();
        // A thread that does not come from the app's flow of control (as a server's do) has no current engine.
        var thread = new Thread(() =>
        {
            Assert.Null(AppSession.CurrentOrNull);
            Assert.Throws<InvalidOperationException>(() => AppUser.Instance);
            Velloria.App.Diag.GameDebug.isPrintDebugInfo = true;
            Velloria.App.Diag.GameDebug.Log("nowhere to go");
        });
        thread.UnsafeStart();
        thread.Join();
        Assert.DoesNotContain(app.Engine.Log.Messages, m => m.Contains("nowhere to go", StringComparison.Ordinal));
    }
}
