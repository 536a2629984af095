/*
 * Runs whole scripts against the form built by ScriptScene and checks their effect on it, their
 * timing and their failure messages. ScriptScene.Run hooks ScriptRunner.OnFrame to the frame loop,
 * steps frames until the app quits or the budget ends, and then concludes the runner. Tests read
 * the result from ExitCode and Failure, and from Output, where each progress line is stored with
 * the engine clock at that moment. Focus, clipboard and count live in the scene, so separate runs
 * get separate scenes.
 */
using Velloria.Engine.Automation;

namespace Velloria.Engine.Tests.Automation;

public class ScriptRunnerTests
{
    /// <summary>
    /// Seconds the engine clock is expected to advance per frame; the timing checks below turn
    /// differences between output times into frames with it.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void Clicks_reach_the_button_through_the_pointer_a_frame_for_the_move_the_press_and_the_release()
    {
        using var s = new ScriptScene();
        var states = new List<string>();
        s.Plus.StateChanged += b => states.Add(b.State.ToString());

        var runner = s.Run("click Plus\nclick Plus\nexpect Count text 2");

        Assert.Equal((0, (string?)null), (runner.ExitCode, runner.Failure));
        Assert.True(s.Ui.Engine.Context.QuitRequested);
        Assert.Equal("2", s.Count.Text);
        // Hover on the move's frame, Pressed on the next, Hover again on release: as the mouse does it.
        Assert.Equal(new[] { "Hover", "Pressed", "Hover", "Pressed", "Hover" }, states);
        // A step's line is written when the step starts, so the gap between two lines is the time
        // the earlier step took.
        Assert.Equal(
            new[] { "[script] line 1: click Plus", "[script] line 2: click Plus", "[script] line 3: expect Count text 2", "[script] done: 3 steps passed" },
            s.Output.Select(o => o.Line));
        // A click holds the script for three frames; the step after it sees the click's effect.
        Assert.Equal(3 * Frame, s.Output[1].Time - s.Output[0].Time, 6);
        Assert.Equal(3 * Frame, s.Output[2].Time - s.Output[1].Time, 6);
    }

    [Fact]
    public void Typed_text_and_keys_go_to_the_input_the_click_focused()
    {
        using var s = new ScriptScene();

        // Backspace leaves "hello  worl", LeftArrow puts the caret before the last l, and X goes
        // in there. No step names the input again: the focus from the first click has to last.
        var runner = s.Run("""
            click Name
            type hello  world
            key Backspace
            key LeftArrow
            type X
            expect Name text hello  worXl
            """);

        Assert.Equal("hello  worXl", s.Name.Value);
        Assert.Null(runner.Failure);
    }

    [Fact]
    public void Keys_with_modifiers_are_pressed_with_them_held_and_one_after_another()
    {
        using var s = new ScriptScene();

        // Shift+Home selects all and Home drops that selection with the caret at 0. Four separate
        // Shift+RightArrow presses then select "rose"; were they merged into one long press, fewer
        // letters would be cut. Cutting leaves "-garden", and pasting at the end gives
        // "-gardenrose".
        var runner = s.Run("""
            click Name
            type rose-garden
            key Shift+Home
            key Home
            key Shift+RightArrow
            key Shift+RightArrow
            key Shift+RightArrow
            key Shift+RightArrow
            key Control+X
            key End
            key Control+V
            key RightArrow
            expect Name text -gardenrose
            """);

        Assert.Null(runner.Failure);
        // The caret stands at 11, the length of the text, because the last RightArrow has nowhere
        // to go. The clipboard still holds "rose" after the paste.
        Assert.Equal(("rose", 11, 0), (s.Ui.Input.Clipboard.GetText(), s.Name.Caret, s.Name.SelectionLength));
        Assert.False(s.Ui.Input.ControlHeld || s.Ui.Input.ShiftHeld);
    }

    [Fact]
    public void Typefrom_types_the_first_group_of_the_match_or_the_whole_match_without_one()
    {
        using var s = new ScriptScene();

        // The label reads "Your code is 4821.": the first pattern types its group, 4821, and the
        // second has no group and types its whole first match, 48, which together make 482148.
        var runner = s.Run("""
            click Name
            typefrom Code code is (\d+)
            typefrom Code \d\d
            expect Name text 482148
            """);

        Assert.Null(runner.Failure);
        Assert.Contains(s.Output, o => o.Line == "[script] line 2: typing \"4821\"");
    }

    [Fact]
    public void Paths_match_breadth_first_below_the_previous_name_and_find_inactive_objects()
    {
        using var s = new ScriptScene();
        s.Count.Enabled = false; // an element switched off is not visible, though its object is active

        // Deep is added to Panel before the shallow Item, so a depth-first search would find
        // "deep" for the plain name. A path that leads nowhere counts as not visible, so visible
        // false passes for it; the next table shows the same kind of path failing for text and for
        // visible true.
        var runner = s.Run("""
            expect Item text shallow
            expect Deep/Item text deep
            expect Panel/Item text shallow
            expect Nope visible false
            expect Panel/Nope/Deeper visible false
            expect Hidden visible false
            expect Count visible false
            expect Plus visible true
            """);

        Assert.Null(runner.Failure);
    }

    [Fact]
    public void Toggles_flip_and_a_disabled_button_takes_the_click_without_acting()
    {
        using var s = new ScriptScene();
        s.Plus.IsEnabled = false;

        // The click on the disabled Plus is a step that passes; only the count staying at 0 shows
        // that the button did not act.
        var runner = s.Run("""
            expect Agree ticked false
            click Agree
            expect Agree ticked true
            expect Agree enabled true
            click Plus
            expect Plus enabled false
            expect Count text 0
            """);

        Assert.Null(runner.Failure);
        Assert.True(s.Agree.IsOn);
    }

    /// <summary>
    /// A null in found marks a step that must pass: key works without a focused input, type does
    /// not. The points are window coordinates: the centre of the form is at (225, 400) and a design
    /// unit is 1.25 pixels, so Under at y 200 lands on 400 + 250 = 650 and Away at y 900 on 1525.
    /// The pattern (x)?\d does match the 4, but its group stays unset, which is a failure and not
    /// an empty text.
    /// </summary>
    [Theory]
    [InlineData("expect Count text 5", "found \"0\"")]
    [InlineData("expect Count text", "found \"0\"")]
    [InlineData("click Nope", "no object \"Nope\" under the UI roots")]
    [InlineData("typefrom Deep/Nope x", "no object \"Nope\" below Deep")]
    [InlineData("expect Panel/Deep/Nope visible true", "no object \"Nope\" below Panel/Deep")]
    [InlineData("expect Nope text 0", "no object \"Nope\" under the UI roots")]
    [InlineData("expect Hidden visible true", "found false (Hidden is inactive)")]
    [InlineData("expect Plus visible false", "found true")]
    [InlineData("expect Plus enabled false", "found true")]
    [InlineData("expect Agree ticked true", "found false")]
    [InlineData("expect Count enabled true", "Count has no button, input or toggle")]
    [InlineData("expect Count ticked true", "Count has no button or toggle")]
    [InlineData("expect Plus text 0", "Plus has no label or input")]
    [InlineData("type abc", "no input has the focus (click one first)")]
    [InlineData("key Return", null)]
    [InlineData("click Hidden", "Hidden is not visible (Hidden is inactive)")]
    [InlineData("click Away", "Away is outside the window, at (225, 1525)")]
    [InlineData("click Under", "the click at (225, 650) reaches Cover (UiEventListener on UIRoot/Panel/Cover), which covers it")]
    [InlineData(@"typefrom Code (\d{6})", "the pattern does not match \"Your code is 4821.\"")]
    [InlineData(@"typefrom Code (x)?\d", "the pattern's first group takes no part in the match in \"Your code is 4821.\"")]
    [InlineData(@"typefrom Code \d", "no input has the focus (click one first)")]
    public void A_failing_step_stops_the_app_with_exit_code_1_and_says_what_was_found(string step, string? found)
    {
        using var s = new ScriptScene();

        var runner = s.Run($"# the step under test comes second\nframes 1\n{step}\nclick Plus");

        // For the passing case the last click must have run, so the count is 1.
        if (found is null)
        {
            Assert.Equal((0, "1"), (runner.ExitCode!.Value, s.Count.Text));
            return;
        }
        Assert.Equal(1, runner.ExitCode);
        Assert.Equal($"line 3: {step}: {found}", runner.Failure);
        Assert.Equal("[script] failed: " + runner.Failure, s.Output[^1].Line);
        Assert.True(s.Ui.Engine.Context.QuitRequested);
        Assert.Equal("0", s.Count.Text); // nothing after the failure ran
    }

    [Fact]
    public void Wait_holds_the_script_for_engine_clock_time_while_frames_run_and_frames_for_a_count()
    {
        using var s = new ScriptScene();
        var context = s.Ui.Engine.Context;
        var framesBefore = context.Time.FrameCount;

        var runner = s.Run("wait 0.5\nframes 10\nwait 0\nexpect Count text 0");

        Assert.Null(runner.Failure);
        var t = s.Output.Select(o => o.Time).ToArray();
        // A wait ends on the first frame at or past its time, so it may overshoot by up to one
        // frame.
        Assert.InRange(t[1] - t[0], 0.5, 0.5 + Frame);
        Assert.Equal(10 * Frame, t[2] - t[1], 6);
        Assert.Equal(Frame, t[3] - t[2], 6); // a zero wait still takes its own frame
        // Half a second is about 30 frames, then come 10 counted ones and one for the zero wait,
        // about 41; the range leaves room for the steps at the end.
        Assert.InRange(context.Time.FrameCount - framesBefore, 40, 45);
    }

    [Fact]
    public void Until_holds_the_script_until_the_expectation_holds_and_fails_with_what_it_found_when_time_runs_out()
    {
        using (var s = new ScriptScene())
        {
            // The count is 0 until the click lands a few frames in: until waits for it and goes on at once after.
            var runner = s.Run("until 1 Count text 0\nclick Plus\nuntil 1 Count text 1\nexpect Count text 1");
            Assert.Null(runner.Failure);
            var t = s.Output.Select(o => o.Time).ToArray();
            Assert.Equal(Frame, t[1] - t[0], 6); // already true: one frame, as an expect step
        }
        using (var s = new ScriptScene())
        {
            var runner = s.Run("until 0.5 Count text 7\nexpect Count text 0");
            Assert.Equal("line 1: until 0.5 Count text 7: found \"0\"", runner.Failure);
            Assert.InRange(s.Output[^1].Time - s.Output[0].Time, 0.5, 0.5 + 2 * Frame);
        }
    }

    [Fact]
    public void A_waiting_script_allocates_nothing_from_frame_to_frame()
    {
        using var s = new ScriptScene();
        var script = ScriptParser.Parse("click Name\nwait 100");
        // Hooked up by hand because ScriptScene.Run would step until the script ends and store its
        // output; here the lines are dropped.
        var runner = new ScriptRunner(s.Ui.Engine.Context, script, _ => { });
        s.Ui.Engine.Host.Loop.AfterUpdate += runner.OnFrame;
        // Thirty frames let the click finish and the wait begin, so that one-time allocations fall
        // before the measurement.
        s.Ui.Step(30);

        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Ui.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check a script that had already ended would also show zero allocations and
        // prove nothing.
        Assert.Equal(2, runner.Current!.Line);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_run_that_stops_before_the_script_ends_fails_and_an_empty_script_passes_at_once()
    {
        using (var s = new ScriptScene())
        {
            var runner = s.Run("click Plus\nwait 10", maxFrames: 30);
            Assert.Equal(1, runner.ExitCode);
            Assert.Equal("line 2: wait 10: the app stopped before the script ended", runner.Failure);
        }
        using (var s = new ScriptScene())
        {
            var runner = s.Run("# nothing to do\n", maxFrames: 5);
            Assert.Equal(0, runner.ExitCode);
            Assert.True(s.Ui.Engine.Context.QuitRequested);
            // Assert.Single shows that the closing line is the only output.
            Assert.Equal("[script] done: 0 steps passed", Assert.Single(s.Output).Line);
        }
    }

    [Fact]
    public void Screenshots_go_through_the_hosts_hook_and_headless_runs_write_nothing()
    {
        // A fresh name for each run, so the check that no file exists cannot be upset by an
        // earlier one.
        var file = Path.Combine(Path.GetTempPath(), "velloria-script-" + Guid.NewGuid().ToString("N") + ".png");

        using (var s = new ScriptScene())
        {
            // Without a hook the step passes and only leaves a note, so the same script can run
            // headless.
            var runner = s.Run($"screenshot {file}\nexpect Count text 0");
            Assert.Null(runner.Failure);
            Assert.Contains(s.Output, o => o.Line == "[script] line 1: nothing is drawn in this run; no picture written");
            Assert.False(File.Exists(file));
        }
        using (var s = new ScriptScene())
        {
            // The fake creates no file, yet the step passes: the runner goes by what the hook
            // reports and not by the disk.
            var hook = new FakeScreenshots(writes: true);
            var runner = s.Run($"screenshot {file}\nexpect Count text 0", screenshots: hook);
            Assert.Null(runner.Failure);
            Assert.Equal(new[] { file }, hook.Requests);
            Assert.Contains(s.Output, o => o.Line == $"[script] line 1: wrote {file}");
        }
        using (var s = new ScriptScene())
        {
            var runner = s.Run($"screenshot {file}\nexpect Count text 0", screenshots: new FakeScreenshots(writes: false));
            Assert.Equal($"line 1: screenshot {file}: could not write {file}", runner.Failure);
        }
    }

    /// <summary>A host that "draws": each request is written, or fails, by the next frame.</summary>
    private sealed class FakeScreenshots(bool writes) : IScreenshotHook
    {
        public List<string> Requests { get; } = new();

        public string? LastWritten { get; private set; }

        public void Request(string fullPath)
        {
            Requests.Add(fullPath);
            // Set at once, so the answer is there when the runner looks on a later frame. Null
            // stands for a failed write, which the runner reports as "could not write".
            LastWritten = writes ? fullPath : null;
        }
    }
}
