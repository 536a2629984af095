/*
 * Boots the app inside a TestEngine and checks what start-up leaves behind: its log lines, the
 * module list, the bound screens, the loaded tables and the timers. Tests that need stored
 * settings or damaged resources put them in place before Boot, because start-up reads them during
 * that call. Frames are then run by hand with Host.Step, which lets the tests for quitting,
 * shutdown and the splash cover look at exact frames. The last two tests call
 * LogicMain.GetTimeTick directly and need no engine.
 */
using System.Text;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;
using Velloria.Engine.Input;
using Velloria.Engine.Platform;
using AppTimer = Velloria.App.Core.Timer;

namespace Velloria.App.Tests.Core;

public class StartupTests
{
    /// <summary>
    /// Keeps the order of the log and drops other messages, so a test can compare the whole
    /// sequence. The second condition is what lets through "Login screen requested" and "Automatic
    /// sign-in requested", which lack the "Start-up:" prefix.
    /// </summary>
    private static List<string> StartupLines(TestEngine engine) =>
        engine.Log.Messages.Where(m => m.StartsWith("Start-up:", StringComparison.Ordinal) || m.EndsWith("requested", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Without_a_stored_user_start_up_runs_in_order_and_ends_at_the_login_screen()
    {
        using var engine = new TestEngine();
        // Set before Boot, as the lines compared below are logged while Boot runs.
        GameDebug.isPrintDebugInfo = true;
        engine.Boot();

        Assert.Equal(
            new[]
            {
                "Start-up: tables registered (True)",
                "Start-up: timers ready",
                "Start-up: module ready: NetModule",
                "Start-up: module ready: UserModule",
                "Start-up: module ready: LoginModule",
                "Start-up: module ready: FlowerModule",
                "Start-up: module ready: ARModule",
                "Start-up: screens bound",
                "Start-up: no stored user, showing the login screen",
                "Login screen requested",
            },
            StartupLines(engine));
        // The list must hold the modules in the same order as their "module ready" lines above.
        Assert.Equal(
            new[] { "NetModule", "UserModule", "LoginModule", "FlowerModule", "ARModule" },
            GameLogic.Instance.mModuleList.Select(m => m.GetType().Name));
        // Every screen row is bound to its logic object before the choice is made.
        Assert.Equal(19, UIManager.Instance.uiDictionary.Count);
        // Each logic object must sit under the ID of its own table row; a count of 19 alone would
        // not show two of them swapped.
        Assert.All(UIManager.Instance.uiDictionary, p => Assert.Equal(p.Key, p.Value.Config!.ID));
        Assert.Equal(DisplayState.NeverSleep, engine.Context.Display.SleepTimeout);
        Assert.True(engine.World.Roots.Single().SurvivesSceneChange);
        Assert.Same(AppMain.Ins, engine.World.Roots.Single().GetComponent<AppMain>());
    }

    [Fact]
    public void With_a_stored_user_start_up_signs_in_again_and_shows_no_login_screen()
    {
        using var engine = new TestEngine();
        // A stored phone number is enough for start-up to take the sign-in path instead of the
        // login screen.
        engine.Context.Settings.SetString(AppUser.phoneStr, "+8613800000000");
        GameDebug.isPrintDebugInfo = true;
        engine.Boot();

        var lines = StartupLines(engine);
        // The choice between sign-in and login screen is the last step, so its line must close the
        // sequence.
        Assert.Equal("Automatic sign-in requested", lines[^1]);
        Assert.DoesNotContain("Login screen requested", lines);
        Assert.True(AppUser.Instance.HasUser);
    }

    [Fact]
    public void A_broken_table_is_logged_and_start_up_goes_on_without_it()
    {
        using var engine = new TestEngine();
        // The tag is cut off after its attribute, so the text is not well-formed XML and this one
        // table can't be read.
        engine.Context.Resources.Put("Config/Table/ShopTable", "ShopTable.xml", Encoding.UTF8.GetBytes("<Config><ConfigItem ID=\"1\""));
        GameDebug.isPrintDebugInfo = true;
        engine.Boot();

        var error = Assert.Single(engine.Log.Messages, m => m.StartsWith("加载配表报错 ： ", StringComparison.Ordinal));
        Assert.StartsWith("加载配表报错 ： Config/Table/ShopTable  |  ", error);
        // A table that failed to load reads as empty instead of throwing, while row 9 of the
        // language table shows that the others were still loaded.
        Assert.Empty(TableManager.Instance.GetTable<ShopTable>());
        Assert.NotNull(TableManager.Instance.Select<LanguageStringTable>(9));
        Assert.Contains("Login screen requested", engine.Log.Messages);
    }

    [Fact]
    public void Without_a_table_list_start_up_stops_with_the_tables()
    {
        using var engine = new TestEngine();
        engine.Context.Resources.Put("Config/TableConfig", "TableConfig.xml", Encoding.UTF8.GetBytes("not xml"));
        GameDebug.isPrintDebugInfo = true;
        engine.Boot(); // the failure goes up to the engine, which logs it
        Assert.Contains(engine.Log.Entries, e => e.Level == Velloria.Engine.Logging.LogLevel.Exception && e.Message.Contains("Xml"));
        Assert.Empty(GameLogic.Instance.mModuleList);
        // Not even the "tables registered" line appears, so start-up ended before any module was
        // made.
        Assert.DoesNotContain(engine.Log.Messages, m => m.StartsWith("Start-up:", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_quits_and_the_rest_of_that_frame_still_runs()
    {
        using var engine = new TestEngine();
        engine.Boot();
        engine.Host.Step();
        var fired = 0;
        // An interval of 0 is due at every update, so one call proves that the timers still ran in
        // the frame that handled Escape.
        var id = AppTimer.OnTimer(0f, false, _ => fired++, null);
        AppTimer.StartTimer(id);
        engine.Context.Input.QueueKeyDown(KeyCode.Escape);
        engine.Host.Step();
        Assert.True(engine.Context.QuitRequested);
        Assert.Equal(1, fired);
        Assert.Equal(0, engine.Host.Step(5)); // no further frames
    }

    [Fact]
    public void Shutdown_discards_every_timer()
    {
        using var engine = new TestEngine();
        engine.Boot();
        // A running, repeating timer makes sure there is something to discard; otherwise an empty
        // table would prove nothing.
        AppTimer.StartTimer(AppTimer.OnTimer(1f, true, _ => { }, null));
        engine.Host.Shutdown();
        Assert.Empty(AppTimer.timerTick);
    }

    [Fact]
    public void The_splash_cover_goes_on_the_first_frame_after_its_three_seconds_and_its_picture_is_let_go()
    {
        using var engine = new TestEngine();
        var unloadRequests = 0;
        engine.Context.Resources.UnloadUnusedRequested += () => unloadRequests++;
        engine.Boot();
        engine.Host.Step(180); // frame deltas: 0, then 179 × 1/60 s = 2.98 s
        Assert.NotNull(SplashUI.Instance);
        Assert.NotNull(engine.World.Find("App/UI Root/Splash"));
        // Continuing the count above, frames 181 and 182 bring the sum to 180/60 = 3.00 s and
        // 181/60 = 3.02 s, and the cover is still there. It is gone after frame 183.
        engine.Host.Step(2);
        Assert.NotNull(engine.World.Find("App/UI Root/Splash"));
        // Read just before the last frame, so unload requests made earlier do not count.
        var beforeItGoes = unloadRequests;
        engine.Host.Step();
        Assert.Null(engine.World.Find("App/UI Root/Splash"));
        Assert.Null(SplashUI.Instance);
        // The backend unloads the textures the next frame does not draw: the cover's picture among them.
        Assert.Equal(beforeItGoes + 1, unloadRequests);
    }

    [Theory]
    [InlineData("", 0L)]
    [InlineData("not a date", 0L)]
    [InlineData(null, 0L)]
    public void Time_ticks_of_texts_that_do_not_parse_are_zero(string? text, long expected) =>
        Assert.Equal(expected, LogicMain.GetTimeTick(text));

    [Fact]
    public void Time_ticks_count_from_year_one()
    {
        // Written in the current culture's general format, which keeps whole seconds, so the round
        // trip loses nothing and the ticks can be compared exactly.
        var text = new DateTime(2026, 12, 23, 10, 30, 0).ToString(System.Globalization.CultureInfo.CurrentCulture);
        Assert.Equal(new DateTime(2026, 12, 23, 10, 30, 0).Ticks, LogicMain.GetTimeTick(text));
    }
}
