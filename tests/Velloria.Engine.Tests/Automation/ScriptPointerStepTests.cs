/*
 * Runs the drag, wheel and open steps against the form of ScriptScene and checks how bad arguments
 * to them are reported. Listeners are attached before Run, because Run steps all the frames itself
 * and returns only when the script is over.
 */
using System.Numerics;
using Velloria.Engine.Automation;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Automation;

public class ScriptPointerStepTests
{
    [Fact]
    public void Drag_presses_at_the_object_moves_by_the_distance_in_design_units_and_releases_and_wheel_turns_over_it()
    {
        using var s = new ScriptScene();
        var cover = s.Panel.Find("Cover")!;
        var dragged = Vector2.Zero;
        var ups = 0;
        var listener = UiEventListener.Get(cover);
        // Each event carries only the movement since the last one, so the sum is the whole
        // distance, however many frames the drag takes.
        listener.Drag += (_, d) => dragged += d;
        listener.PointerUp += _ => ups++;
        var input = s.Ui.Engine.Context.Input;
        float wheel = 0;
        // Adding up every frame also catches a turn that lasts too long: held for two frames, -2.5
        // would come out as -5.
        s.Ui.Engine.Host.Loop.AfterUpdate += () => wheel += input.WheelDelta;

        var runner = s.Run("drag Cover 40 -30\nwheel Cover -2.5");

        Assert.Null(runner.Failure);
        Assert.Equal(40, dragged.X, 1);
        Assert.Equal(-30, dragged.Y, 1);
        Assert.Equal(1, ups);
        Assert.False(input.IsPointerDown);
        Assert.Equal(-2.5f, wheel);
    }

    [Fact]
    public void Open_asks_the_host_for_the_screen_and_fails_when_it_cannot_or_there_is_no_host_to_ask()
    {
        using var s = new ScriptScene();
        var asked = new List<string>();
        Assert.Null(s.Run("open Shop", screenOpener: n => { asked.Add(n); return true; }).Failure);
        Assert.Equal(["Shop"], asked);
    }

    [Theory]
    [InlineData(null, "line 1: open Shop: this run opens no screens by name")]
    [InlineData(false, "line 1: open Shop: no screen \"Shop\" could be opened")]
    public void Open_fails_naming_why(bool? opens, string failure)
    {
        using var s = new ScriptScene();
        // The pattern matches only a non-null value: null leaves the run without an opener, false
        // gives it one that refuses.
        Func<string, bool>? opener = opens is { } o ? _ => o : null;
        Assert.Equal(failure, s.Run("open Shop", screenOpener: opener).Failure);
    }

    [Theory]
    [InlineData("drag Cover 40", "drag needs a path and a distance in design units (drag PATH DX DY)")]
    [InlineData("drag Cover x 1", "drag needs a path and a distance in design units (drag PATH DX DY)")]
    [InlineData("wheel Cover", "wheel needs a path and a number of notches (wheel PATH NOTCHES)")]
    [InlineData("open", "open needs SCREEN")]
    public void Pointer_and_open_steps_with_missing_or_bad_arguments_are_mistakes_of_the_script(string line, string error)
    {
        var script = ScriptParser.Parse(line);
        Assert.StartsWith("line 1: " + error.Split(' ')[0], Assert.Single(script.Errors));
        // Only the part before the bracketed usage hint is compared; a message without a bracket
        // is compared whole.
        Assert.Contains(error.Split('(')[0].Trim(), script.Errors[0], StringComparison.Ordinal);
    }
}
