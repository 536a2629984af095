/*
 * Checks the in-game log console, its frame rate monitor, the base class for debug consoles and
 * the device summary, on an engine without a window. ConsoleScene places a console, closes it and
 * runs one frame; tests then write to the engine log and read the console's fields or the texts of
 * the last drawn frame. Messages logged on the main thread are recorded at once, but drawn text
 * changes only when the host steps. Clicks go through queued pointer input, so the control must
 * already have been drawn.
 */
using System.Numerics;
using Velloria.App.Diag;
using Velloria.App.Tests.Support;
using Velloria.App.Util;
using Velloria.Desktop;
using Velloria.Engine;
using Velloria.Engine.Gui;
using Velloria.Engine.Logging;

namespace Velloria.App.Tests.Diag;

public class TLogConsoleTests
{
    /// <summary>The console and the monitor placed as the desktop program's --log-console does, on a headless engine.</summary>
    private sealed class ConsoleScene : IDisposable
    {
        public ConsoleScene(bool debugLog = false)
        {
            Engine = new TestEngine(debugLog: debugLog);
            Console = LogConsoleOverlay.Place(Engine.Context);
            // Closing the console before the first step means a test sees it open only if it sets
            // bShowUI itself or logs an error.
            Console.bShowUI = false;
            Engine.Host.Step();
        }

        public TestEngine Engine { get; }

        public TLogConsole Console { get; }

        public ImmediateGui Gui => Engine.Context.Gui;

        public EngineLog Log => Engine.Context.Log;

        /// <summary>
        /// Copies the texts to a list, so a result already taken is not altered by a later frame.
        /// </summary>
        public IReadOnlyList<string> Drawn => Gui.DrawList.Texts().ToList();

        /// <summary>Clicks the GUI control that shows <paramref name="text"/>, through the pointer.</summary>
        public void Click(string text)
        {
            var command = Gui.DrawList.FindText(text) ?? throw new InvalidOperationException("Nothing shows " + text);
            // The rectangle is in GUI units while the pointer works in screen units, hence the
            // scale.
            var at = command.Rect.Center * Gui.Scale;
            var input = Engine.Context.Input;
            input.QueuePointerMove(at.X, at.Y);
            input.QueuePointerButton(true);
            // Press and release are given a frame each, so the control sees the button go down and
            // then up.
            Engine.Host.Step();
            input.QueuePointerButton(false);
            Engine.Host.Step();
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void It_records_the_engine_log_with_type_and_index_and_lists_warnings_only_when_asked()
    {
        using var s = new ConsoleScene();
        s.Console.bShowUI = true;
        s.Log.Info("watering");
        s.Log.Warning("low water");
        s.Log.Assert(false, "assumption broken");
        s.Engine.Host.Step();

        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Assert }, s.Console.logList.Select(l => l.lt));
        // A record is the type, the message and a line break, followed by the stack if there is
        // one; the drawn line puts the index in front.
        Assert.Equal("Info:watering\n", s.Console.logList[0].str);
        Assert.Contains("0:Info:watering\n", s.Drawn);
        Assert.DoesNotContain(s.Drawn, t => t.Contains("low water", StringComparison.Ordinal)); // recorded, not listed
        // The index is the place in logList, not among the visible lines: the assertion stays 2
        // although warning 1 is hidden.
        Assert.Contains(s.Drawn, t => t.StartsWith("2:Assert:assumption broken\n", StringComparison.Ordinal)); // assertions always

        s.Click("Warning");
        Assert.True(s.Console.bShowWarning);
        Assert.Contains("1:Warning:low water\n", s.Drawn);

        s.Click("Log");
        Assert.False(s.Console.bShowNormal);
        Assert.DoesNotContain("0:Info:watering\n", s.Drawn);
    }

    [Fact]
    public void The_first_error_opens_the_console_and_stops_recording_until_pause_is_pressed()
    {
        using var s = new ConsoleScene();
        s.Log.Info("before");
        s.Log.Error("the first error");
        s.Log.Info("ignored while paused");
        // The first error is recorded before the pause takes hold, so two entries remain of four
        // messages, and the error's index 1 becomes the selected detail. Messages logged during
        // the pause are dropped, not kept for later.
        s.Log.Error("a second error, ignored too");
        s.Engine.Host.Step();

        Assert.True(s.Console.bShowUI);
        Assert.True(s.Console.bPause);
        Assert.Equal(2, s.Console.logList.Count);
        Assert.Equal(1, s.Console.detailLogItemIdx);
        Assert.StartsWith("Error:the first error\n", s.Console.logList[1].str);
        Assert.Contains(s.Drawn, t => t.StartsWith("1:Error:the first error", StringComparison.Ordinal));

        s.Click("pause");
        Assert.False(s.Console.bPause);
        s.Log.Info("recorded again");
        Assert.Equal("Info:recorded again\n", s.Console.logList[^1].str);

        s.Click("关闭");
        Assert.False(s.Console.bShowUI);
        // Another frame is needed, as the draw list still holds the window from before it closed.
        s.Engine.Host.Step();
        Assert.Empty(s.Gui.Windows);
        Assert.Null(s.Gui.DrawList.FindText(TLogConsole.WindowTitle));
    }

    [Fact]
    public void With_the_app_log_on_the_forwarded_error_is_written_once_and_recorded_once()
    {
        using var s = new ConsoleScene(debugLog: true);
        // Entries written while the scene started are left out of the count.
        var before = s.Engine.Log.Entries.Count;

        s.Log.Error("boom");

        // Forwarding writes a second error to the very log the console listens to; a single record
        // shows that this does not feed back into the console.
        Assert.Single(s.Console.logList);
        var errors = s.Engine.Log.Entries.Skip(before).Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // The original line, then the console's forwarded text through the app's log: each once.
        Assert.Equal(2, errors.Count);
        Assert.Equal("boom", errors[0]);
        Assert.StartsWith("Error:boom\n", errors[1]);
    }

    [Fact]
    public void An_error_chooses_the_error_log_file_for_upload()
    {
        using var s = new ConsoleScene();
        // Without the tags set here the file name would stay unchanged. An exception also picks
        // the [ERROR] tag, not the [EXCEPTION] one.
        GameDebug.InitLogLevel();

        s.Log.Exception(new InvalidOperationException("thrown"));

        Assert.Equal(GameDebug.SM_log_prefix + "_ [ERROR] _.log", UpLoadLog.logFileName);
        Assert.Equal(LogLevel.Exception, s.Console.logList[0].lt);
    }

    [Fact]
    public void Page_3201_starts_a_second_page_without_moving_the_view_of_the_first()
    {
        using var s = new ConsoleScene();
        // Fills page 1 exactly, with indexes 0 to 3199; the view still follows the end.
        for (var i = 0; i < TLogConsole.MAX_PERPAGE_COUNT; i++) s.Log.Info("m");
        Assert.Equal(1, s.Console.currentPageNum);
        Assert.Equal(TLogConsole.ScrollToEnd, s.Console.scrollPosi.Y);

        // Moves the view off the end, so that any jump caused by the next message would show.
        s.Console.scrollPosi = new Vector2(0, 500);
        s.Log.Info("the 3201st");

        // currentPageNum is the newest page and pageNum the one being viewed; drawn together they
        // read "1/2". Index 3200 is the first entry of page 2.
        Assert.Equal(2, s.Console.currentPageNum);
        Assert.Equal(1, s.Console.pageNum);
        Assert.Equal(500f, s.Console.scrollPosi.Y); // the view of page 1 stays

        s.Console.bShowUI = true;
        s.Engine.Host.Step();
        Assert.Contains("1/2", s.Drawn);
        Assert.DoesNotContain(s.Drawn, t => t.Contains("the 3201st", StringComparison.Ordinal));

        s.Click("下页");
        Assert.Equal(2, s.Console.pageNum);
        s.Engine.Host.Step();
        Assert.Contains("3200:Info:the 3201st\n", s.Drawn);
        Assert.Contains("2/2", s.Drawn);
        // The button for the next page is not drawn on the last page.
        Assert.Null(s.Gui.DrawList.FindText("下页"));

        s.Click("上页");
        Assert.Equal(1, s.Console.pageNum);
    }

    [Fact]
    public void Every_half_hour_the_list_is_trimmed_to_the_newest_20000()
    {
        using var s = new ConsoleScene();
        // Logs 20005 messages, each carrying its own number, so the first survivor tells how many
        // were cut.
        for (var i = 0; i < TLogConsole.MAX_LOG_COUNT + 5; i++) s.Log.Info(i);

        s.Engine.Host.StepAfter(TLogConsole.CLEAR_TIME_GAP - 10);
        Assert.Equal(TLogConsole.MAX_LOG_COUNT + 5, s.Console.logList.Count); // not yet

        // The two waits add up to ten seconds beyond the gap, so the trim falls in this step. The
        // five oldest entries, 0 to 4, go.
        s.Engine.Host.StepAfter(20);
        Assert.Equal(TLogConsole.MAX_LOG_COUNT, s.Console.logList.Count);
        Assert.Equal("Info:5\n", s.Console.logList[0].str);
        // 20000 entries at 3200 a page make 6.25, so seven pages, and the view stands on the last.
        Assert.Equal(7, s.Console.currentPageNum);
        Assert.Equal(7, s.Console.pageNum);
    }

    [Fact]
    public void Clear_empties_the_list_and_save_logs_that_saving_is_gone()
    {
        using var s = new ConsoleScene();
        s.Console.bShowUI = true;
        s.Log.Info("one");
        s.Log.Info("two");
        s.Engine.Host.Step();

        s.Click("clear");
        Assert.Empty(s.Console.logList);
        // An index of -1 means that no entry is selected; both page numbers go back to 1, not 0.
        Assert.Equal((1, 1, -1), (s.Console.pageNum, s.Console.currentPageNum, s.Console.detailLogItemIdx));

        s.Click("save");
        Assert.Contains((LogLevel.Error, "TLogConsole.SaveLog不再支持此功能了"), s.Engine.Log.Entries);
    }

    [Fact]
    public async Task Messages_from_other_threads_are_recorded_on_the_main_thread_at_the_next_frame()
    {
        using var s = new ConsoleScene();
        var log = s.Log;
        var worker = new Thread(() => log.Info("from a worker"));
        worker.Start();
        // Joining makes sure the message has been logged before the list is found empty, so the
        // delay is due to the thread and not to timing. Awaiting a completed task goes on at once
        // without changing threads.
        worker.Join();
        await Task.CompletedTask;
        Assert.Empty(s.Console.logList);

        s.Engine.Host.Step();
        Assert.Equal("Info:from a worker\n", Assert.Single(s.Console.logList).str);
    }

    [Fact]
    public void A_damaged_skin_is_logged_and_the_console_draws_with_the_default_one()
    {
        using var engine = new TestEngine(debugLog: true);
        // The damaged skin must be stored before the console is placed, which is why ConsoleScene,
        // placing it in its constructor, is not used here.
        engine.Context.Resources.Put("ArtRes/UI/New GUISkin", "New GUISkin.json", "{ not a skin"u8.ToArray());

        var console = LogConsoleOverlay.Place(engine.Context);
        engine.Host.Step();

        Assert.Null(console.customGUISkin);
        Assert.Contains((LogLevel.Error, "GUISkin not exist"), engine.Log.Entries);
        Assert.NotNull(engine.Context.Gui.DrawList.FindText(TLogConsole.WindowTitle));
    }

    [Fact]
    public void The_window_is_sized_from_the_screen_and_the_shipped_skin_is_used()
    {
        using var s = new ConsoleScene();
        var screen = ImmediateGui.ScreenSizeFor(450, 800);
        Assert.Equal((int)screen.X - 200, s.Console.SCROLL_RECT_WIDTH);
        // The list is 40 units lower than the window, 300 against 260 taken from the screen
        // height, and its sizes are cut to whole numbers while the window keeps fractions.
        Assert.Equal((int)screen.Y - 300, s.Console.SCROLL_RECT_HEIGHT);
        Assert.Equal(new Velloria.Engine.Ui.UiRect(50, 50, screen.X - 200, screen.Y - 260), s.Console.windowRect);
        Assert.NotNull(s.Console.customGUISkin);
        Assert.Equal(TLogConsole.ScrollToEnd, s.Console.scrollPosi.Y);
    }

    [Fact]
    public void The_monitor_shows_the_frames_of_the_last_full_second_in_green_at_the_top_right()
    {
        using var s = new ConsoleScene();
        var monitor = s.Console.GameObject.GetComponent<PerformMonitor>()!;
        s.Engine.Host.FrameSeconds = 1.0 / 50.0;
        // 75 frames of 1/50 s last 1.5 s, so one full second is complete and the next is still
        // being counted. The range allows a frame either way.
        s.Engine.Host.Step(75);

        Assert.InRange(monitor.fps, 49, 51);
        // The label is found although the scene closed the console, so the monitor draws
        // independently of bShowUI.
        var label = s.Gui.DrawList.FindText(PerformMonitor.LabelText(monitor.fps))!.Value;
        Assert.Equal(new Color(0f, 1f, 0f, 1f), label.Color);
        Assert.True(label.Rect.X >= s.Gui.ScreenWidth - 200f && label.Rect.Y < 60f);
        // Compares references: equal values must return the same string object, not a newly built
        // one.
        Assert.Same(PerformMonitor.LabelText(50), PerformMonitor.LabelText(50));
    }

    [Fact]
    public void The_console_survives_scene_changes()
    {
        using var s = new ConsoleScene();
        s.Engine.World.ClearScene();
        s.Engine.Host.Step();
        Assert.False(s.Console.IsDestroyed);
        s.Log.Info("still listening");
        Assert.Equal("Info:still listening\n", s.Console.logList[^1].str);
    }

    /// <summary>
    /// Counts the calls of the two hooks and keeps the skin in force during drawing, which shows
    /// what the base class does around them.
    /// </summary>
    private sealed class SampleConsole : BaseDebugConsole
    {
        public int Loads;
        public int Draws;
        public GuiSkin? SkinSeen;

        protected override void OnLoad() => Loads++;

        protected override void OnDrawDebugConsole(ImmediateGui gui)
        {
            Draws++;
            SkinSeen = gui.Skin;
        }
    }

    [Fact]
    public void A_debug_console_loads_once_survives_scene_changes_and_draws_with_its_skin_each_pass()
    {
        using var engine = new TestEngine();
        var go = new GameObject("debug");
        var console = go.AddComponent<SampleConsole>();
        engine.World.AddRoot(go);
        engine.Host.Step(3);
        engine.World.ClearScene();
        engine.Host.Step(2);

        Assert.Equal(1, console.Loads);
        // Three steps before the scene is cleared and two after give five draws, one for each
        // step, with no second load.
        Assert.Equal(5, console.Draws);
        Assert.NotNull(console.customGUISkin);
        // The base class must have set its skin on the GUI before calling the draw hook.
        Assert.Same(console.customGUISkin, console.SkinSeen);
        Assert.Equal("Version:1.0", console.Version);
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void SysInfo_describes_the_device_line_by_line()
    {
        using var engine = new TestEngine();
        var lines = GameTool.SysInfo().Split('\n');

        // Nine lines each end in a line break, so splitting gives a tenth, empty piece.
        Assert.Equal(10, lines.Length);
        Assert.Equal("", lines[^1]);
        // Cuts each line after its first ": ", so names and order are compared while device
        // values, which differ between machines, are left out.
        Assert.Equal(new[] { "Model: ", "MEID: ", "Sys: ", "CPU: ", "Memory: ", "GPU: ", "GPUID: ", "ShaderLv: ", "ImgEffect: " }, lines[..9].Select(l => l[..(l.IndexOf(": ", StringComparison.Ordinal) + 2)]));
        Assert.Equal("MEID: " + engine.Context.DeviceUniqueIdentifier, lines[1]);
        Assert.EndsWith(" MB", lines[4]);
        Assert.Contains(" @ ", lines[5]);
        Assert.Equal("ImgEffect: False", lines[8]); // no window: no image effects
    }
}
