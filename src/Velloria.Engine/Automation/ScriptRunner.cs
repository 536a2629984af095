using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Automation;

/// <summary>
/// Drives the app through its UI as a person would, one script step at a time. It is called once a
/// frame by the frame loop (<see cref="FrameLoop.AfterUpdate"/>, after the per-frame calls and
/// routines, before drawing), so it sees what the frame did and queues input for the next one; it
/// runs the same in a window and headless.
/// <para>
/// At most one step starts a frame. Steps that act (click, type, key) hold the script until their
/// input has been delivered; wait, frames and screenshot hold it until they are over; an expect
/// finishes on its own frame. When the script ends the app is asked to quit with exit code 0; a
/// failing step asks it to quit with exit code 1.
/// </para>
/// </summary>
public sealed class ScriptRunner
{
    public const int Passed = 0;
    public const int Failed = 1;

    private readonly EngineContext _context;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly Action<string> _output;
    private readonly IScreenshotHook? _screenshots;

    private int _index;
    private bool _holding;
    private int _phase;
    private double _until;
    private int _framesLeft;
    private GameObject? _target;
    private Vector2 _point;
    private string _screenshotPath = "";
    private Vector2 _dragStep;

    /// <param name="output">Receives the progress lines ("[script] line 3: click SendAssign"); none when null.</param>
    /// <param name="screenshots">The host's pictures of its window; null where nothing is drawn.</param>
    public ScriptRunner(EngineContext context, Script script, Action<string>? output = null, IScreenshotHook? screenshots = null)
    {
        if (!script.IsValid) throw new ArgumentException("Only a script without errors can be run: " + script.Errors[0], nameof(script));
        _context = context;
        _steps = script.Steps;
        _output = output ?? (static _ => { });
        _screenshots = screenshots;
    }

    /// <summary>
    /// Opens a screen by name for <c>open</c> steps (the app: a screen class of its registry), true when
    /// it is shown; none: such steps fail.
    /// </summary>
    public Func<string, bool>? ScreenOpener { get; set; }

    /// <summary>Pointer moves of a drag, one a frame.</summary>
    public const int DragMoves = 8;

    /// <summary>Null while the script runs; then <see cref="Passed"/> or <see cref="Failed"/>.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Why the script failed ("line 7: expect AssignText text 59: found \"58\""), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The step being run (or to run next), or null once the script has ended.</summary>
    public ScriptStep? Current => ExitCode is null && _index < _steps.Count ? _steps[_index] : null;

    /// <summary>Runs the script's share of one frame.</summary>
    public void OnFrame()
    {
        if (ExitCode is not null) return;
        var step = Current;
        try
        {
            if (_holding)
            {
                if (!Continue(step!)) return;
                Next();
                if (ExitCode is not null) return;
            }
            if (_index >= _steps.Count)
            {
                Finish();
                return;
            }
            step = _steps[_index];
            _output($"[script] line {step.Line}: {step.Source}");
            if (Begin(step)) Next();
            else _holding = true;
        }
        catch (ScriptStepException f)
        {
            Fail(step ?? _steps[^1], f.Message);
        }
        catch (Exception e)
        {
            // A fault while driving the app must end the run with a message, not take the frame loop down.
            Fail(step ?? _steps[^1], $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Called by the host once its frames have stopped: a script that has not ended (the window was
    /// closed, the app quit by itself, a frame budget ran out) fails. Returns the exit code.
    /// </summary>
    public int Conclude()
    {
        if (ExitCode is { } code) return code;
        if (Current is { } step) Fail(step, "the app stopped before the script ended");
        else Finish();
        return ExitCode!.Value;
    }

    private void Next()
    {
        _holding = false;
        _phase = 0;
        _target = null;
        _index++;
        if (_index >= _steps.Count) Finish();
    }

    private void Finish()
    {
        ExitCode = Passed;
        _output($"[script] done: {_steps.Count} step{(_steps.Count == 1 ? "" : "s")} passed");
        _context.Quit();
    }

    private void Fail(ScriptStep step, string what)
    {
        Failure = $"line {step.Line}: {step.Source}: {what}";
        ExitCode = Failed;
        _holding = false;
        _target = null;
        _output("[script] failed: " + Failure);
        _context.Quit();
    }

    /// <summary>Starts a step; true when it is already done, false when it holds the script.</summary>
    private bool Begin(ScriptStep step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Click:
                BeginClick(step);
                return false;
            case ScriptStepKind.Type:
                RequireFocusedInput();
                _context.Input.QueueText(step.Text);
                return false;
            case ScriptStepKind.TypeFrom:
            {
                var text = PickText(step);
                RequireFocusedInput();
                _output($"[script] line {step.Line}: typing \"{text}\"");
                _context.Input.QueueText(text);
                return false;
            }
            case ScriptStepKind.Key:
                // Down and up together: the key goes down on the next frame and is not held after it.
                // Its modifiers go down with it and are held for that frame.
                foreach (var modifier in step.Modifiers) _context.Input.QueueKeyDown(modifier);
                _context.Input.QueueKeyDown(step.Key);
                _context.Input.QueueKeyUp(step.Key);
                return false;
            case ScriptStepKind.Wait:
                _until = _context.Time.RealtimeSinceStartup + step.Seconds;
                return step.Seconds <= 0;
            case ScriptStepKind.Frames:
                _framesLeft = step.Frames;
                return false;
            case ScriptStepKind.Screenshot:
                if (_screenshots is null)
                {
                    _output($"[script] line {step.Line}: nothing is drawn in this run; no picture written");
                    return true;
                }
                _screenshotPath = Path.GetFullPath(step.File);
                _screenshots.Request(_screenshotPath);
                return false;
            case ScriptStepKind.Expect:
                Expect(step);
                return true;
            case ScriptStepKind.Until:
                _until = _context.Time.RealtimeSinceStartup + step.Seconds;
                return Holds(step);
            case ScriptStepKind.Drag:
            case ScriptStepKind.Wheel:
                MoveTo(step);
                return false;
            case ScriptStepKind.Open:
                if (ScreenOpener is null) throw new ScriptStepException("this run opens no screens by name");
                if (!ScreenOpener(step.Text)) throw new ScriptStepException($"no screen \"{step.Text}\" could be opened");
                return true;
            default:
                throw new ScriptStepException($"cannot run a {step.Kind} step");
        }
    }

    /// <summary>Carries on with a step that holds the script; true once it is done. Allocates nothing while waiting, but for an until step whose expectation does not hold yet.</summary>
    private bool Continue(ScriptStep step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Click:
                return ContinueClick();
            case ScriptStepKind.Wait:
                return _context.Time.RealtimeSinceStartup >= _until;
            case ScriptStepKind.Until:
                if (Holds(step)) return true;
                if (_context.Time.RealtimeSinceStartup < _until) return false;
                Expect(step); // out of time: fails with what was found
                return true;
            case ScriptStepKind.Frames:
                return --_framesLeft <= 0;
            case ScriptStepKind.Drag:
                return ContinueDrag();
            case ScriptStepKind.Wheel:
                if (_phase == 1)
                {
                    _context.Input.QueueWheel(step.Notches);
                    _phase = 2;
                    return false;
                }
                return true;
            case ScriptStepKind.Screenshot:
                if (_screenshots!.LastWritten != _screenshotPath) throw new ScriptStepException($"could not write {_screenshotPath}");
                _output($"[script] line {step.Line}: wrote {_screenshotPath}");
                return true;
            case ScriptStepKind.Key when step.Modifiers.Length > 0:
                // The modifiers go up a frame before the next step, which may press them again.
                if (_phase == 1) return true;
                foreach (var modifier in step.Modifiers) _context.Input.QueueKeyUp(modifier);
                _phase = 1;
                return false;
            default:
                // Typed text and keys have been delivered by the frame that just ran.
                return true;
        }
    }

    // The pointer goes to the object's centre (whatever takes the pointer there): the start of a drag, the place of a wheel turn.
    private void MoveTo(ScriptStep step)
    {
        var target = Resolve(step);
        if (!IsVisible(target, out var why)) throw new ScriptStepException($"{step.PathText} is not visible ({why})");
        var root = UiPathFinder.RootOf(target) ?? throw new ScriptStepException($"{step.PathText} is not under a UI root");
        var element = target.GetComponent<UiElement>() ?? throw new ScriptStepException($"{step.PathText} has no element to point at");
        var (topLeft, size) = element.DesignRect;
        var display = _context.Display;
        _point = root.ToScreen(topLeft + size * 0.5f, display.Width, display.Height);
        _dragStep = (root.ToScreen(topLeft + size * 0.5f + step.Delta, display.Width, display.Height) - _point) / DragMoves;
        _context.Input.QueuePointerMove(_point.X, _point.Y);
        _phase = 1;
    }

    /// <summary>Press, then one move a frame, then release, then done.</summary>
    private bool ContinueDrag()
    {
        if (_phase == 1)
        {
            _context.Input.QueuePointerButton(true);
            _phase = 2;
            return false;
        }
        if (_phase < 2 + DragMoves)
        {
            _point += _dragStep;
            _context.Input.QueuePointerMove(_point.X, _point.Y);
            _phase++;
            return false;
        }
        if (_phase == 2 + DragMoves)
        {
            _context.Input.QueuePointerButton(false);
            _phase++;
            return false;
        }
        return true;
    }

    private void BeginClick(ScriptStep step)
    {
        var target = Resolve(step);
        if (!IsVisible(target, out var why)) throw new ScriptStepException($"{step.PathText} is not visible ({why})");
        var root = UiPathFinder.RootOf(target) ?? throw new ScriptStepException($"{step.PathText} is not under a UI root");
        var element = target.GetComponent<UiElement>();
        Vector2 centre;
        if (element is not null)
        {
            var (topLeft, size) = element.DesignRect;
            centre = topLeft + size * 0.5f;
        }
        else
        {
            var p = target.Transform.LocalToWorld.Translation;
            centre = new Vector2(p.X, p.Y);
        }
        var display = _context.Display;
        _point = root.ToScreen(centre, display.Width, display.Height);
        if (_point.X < 0 || _point.Y < 0 || _point.X >= display.Width || _point.Y >= display.Height)
            throw new ScriptStepException($"{step.PathText} is outside the window, at {At(_point)}");
        _target = target;
        _context.Input.QueuePointerMove(_point.X, _point.Y);
        _phase = 1;
    }

    /// <summary>The pointer has moved: check what is under it, press; then release; then done.</summary>
    private bool ContinueClick()
    {
        switch (_phase)
        {
            case 1:
                CheckHit(_target!);
                _context.Input.QueuePointerButton(true);
                _phase = 2;
                return false;
            case 2:
                _context.Input.QueuePointerButton(false);
                _phase = 3;
                return false;
            default:
                return true;
        }
    }

    /// <summary>
    /// The click must reach the object, something below it, or a handler it is part of (a button's own
    /// label). A point where nothing takes clicks is fine only when the object takes none either.
    /// </summary>
    private void CheckHit(GameObject target)
    {
        var hit = _context.Ui.HitTest(_point);
        var at = At(_point);
        if (hit is null)
        {
            var own = target.GetComponentInChildren<UiHandler>();
            if (own is not null) throw new ScriptStepException($"nothing takes a click at {at}, where {UiPathFinder.PathOf(target)} is");
            return;
        }
        var hitObject = hit.GameObject;
        if (UiPathFinder.IsSelfOrBelow(hitObject, target) || UiPathFinder.IsSelfOrBelow(target, hitObject)) return;
        throw new ScriptStepException($"the click at {at} reaches {hitObject.Name} ({hit.GetType().Name} on {UiPathFinder.PathOf(hitObject)}), which covers it");
    }

    private static string At(Vector2 p) =>
        $"({p.X.ToString("0.#", CultureInfo.InvariantCulture)}, {p.Y.ToString("0.#", CultureInfo.InvariantCulture)})";

    private void RequireFocusedInput()
    {
        if (_context.Ui.Focused is null) throw new ScriptStepException("no input has the focus (click one first)");
    }

    private string PickText(ScriptStep step)
    {
        var source = TextOf(Resolve(step)) ?? throw new ScriptStepException($"{step.PathText} has no label or input");
        Match match;
        try
        {
            match = step.Pattern!.Match(source);
        }
        catch (RegexMatchTimeoutException)
        {
            throw new ScriptStepException($"the pattern took too long on \"{source}\"");
        }
        if (!match.Success) throw new ScriptStepException($"the pattern does not match \"{source}\"");
        if (match.Groups.Count < 2) return match.Value;
        var group = match.Groups[1];
        if (!group.Success) throw new ScriptStepException($"the pattern's first group takes no part in the match in \"{source}\"");
        return group.Value;
    }

    // Whether the expectation of the step holds now; the reasons are only put into words when it finally fails.
    private bool Holds(ScriptStep step)
    {
        try
        {
            Expect(step);
            return true;
        }
        catch (ScriptStepException)
        {
            return false;
        }
    }

    private void Expect(ScriptStep step)
    {
        var go = UiPathFinder.Find(_context.World, step.Path, out var missingAt);
        if (step.Property == ExpectProperty.Visible)
        {
            if (go is null)
            {
                if (!step.ExpectedFlag) return;
                throw new ScriptStepException(UiPathFinder.DescribeMissing(step.Path, missingAt));
            }
            var visible = IsVisible(go, out var why);
            if (visible == step.ExpectedFlag) return;
            throw new ScriptStepException(visible ? "found true" : $"found false ({why})");
        }
        if (go is null) throw new ScriptStepException(UiPathFinder.DescribeMissing(step.Path, missingAt));
        switch (step.Property)
        {
            case ExpectProperty.Text:
            {
                var text = TextOf(go) ?? throw new ScriptStepException($"{step.PathText} has no label or input");
                if (text != step.ExpectedText) throw new ScriptStepException($"found \"{text}\"");
                return;
            }
            case ExpectProperty.Shown:
            {
                var label = go.GetComponent<UiLabel>() ?? throw new ScriptStepException($"{step.PathText} has no label");
                if (label.ShownText != step.ExpectedText) throw new ScriptStepException($"found \"{label.ShownText}\"");
                return;
            }
            case ExpectProperty.Enabled:
            {
                bool enabled;
                if (go.GetComponent<UiButton>() is { } button) enabled = button.IsEnabled;
                else if (go.GetComponent<UiInput>() is { } input) enabled = input.IsEnabled;
                else if (go.GetComponent<UiToggle>() is { } toggle) enabled = toggle.IsEnabled;
                else throw new ScriptStepException($"{step.PathText} has no button, input or toggle");
                if (enabled != step.ExpectedFlag) throw new ScriptStepException(enabled ? "found true" : "found false");
                return;
            }
            case ExpectProperty.Ticked:
            {
                bool ticked;
                if (go.GetComponent<UiButton>() is { } button) ticked = button.Ticked;
                else if (go.GetComponent<UiToggle>() is { } toggle) ticked = toggle.IsOn;
                else throw new ScriptStepException($"{step.PathText} has no button or toggle");
                if (ticked != step.ExpectedFlag) throw new ScriptStepException(ticked ? "found true" : "found false");
                return;
            }
        }
    }

    private static string? TextOf(GameObject go)
    {
        if (go.GetComponent<UiInput>() is { } input) return input.Value;
        if (go.GetComponent<UiLabel>() is { } label) return label.Text;
        return null;
    }

    private GameObject Resolve(ScriptStep step) =>
        UiPathFinder.Find(_context.World, step.Path, out var missingAt)
        ?? throw new ScriptStepException(UiPathFinder.DescribeMissing(step.Path, missingAt));

    /// <summary>Active in the hierarchy and, when it has an element, that element enabled.</summary>
    private static bool IsVisible(GameObject go, out string why)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.ActiveSelf) continue;
            why = t.GameObject == go ? $"{go.Name} is inactive" : $"{t.GameObject.Name} above it is inactive";
            return false;
        }
        if (go.GetComponent<UiElement>() is { Enabled: false } element)
        {
            why = $"its {element.GetType().Name} is disabled";
            return false;
        }
        why = "";
        return true;
    }
}
