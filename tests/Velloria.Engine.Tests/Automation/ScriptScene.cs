using System.Globalization;
using System.Numerics;
using Velloria.Engine.Automation;
using Velloria.Engine.Tests.Ui;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Automation;

/// <summary>
/// A small form under a UI root, and a way to run a script against it the way the desktop does:
/// the runner hooked to the frame loop, frames stepped until the app quits.
/// <code>
/// UIRoot
///   Panel (a shape, takes no clicks)
///     Plus (button: adds one to Count)   Count (label "0")
///     Name (input)                        Code (label "Your code is 4821.")
///     Agree (toggle)                      Hidden (inactive)
///     Deep / Item (label "deep")          Item (label "shallow")
///     Under (button)                      Cover (listener over Under, higher depth)
///     Away (button below the bottom of the window)
/// </code>
/// </summary>
internal sealed class ScriptScene : IDisposable
{
    public ScriptScene()
    {
        Panel = Ui.Add("Panel", Vector2.Zero, new Vector2(340, 620));
        Plus = Ui.Add<UiButton>("Plus", new Vector2(-80, -250), new Vector2(120, 40), depth: 1, parent: Panel);
        Count = Label("Count", "0", new Vector2(80, -250), Panel);
        Plus.Click += _ => Count.Text = (int.Parse(Count.Text, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture);
        Name = Ui.Add<UiInput>("Name", new Vector2(0, -190), new Vector2(240, 40), depth: 1, parent: Panel);
        Label("Code", "Your code is 4821.", new Vector2(0, -130), Panel);
        Agree = Ui.Add<UiToggle>("Agree", new Vector2(0, -70), new Vector2(40, 40), depth: 1, parent: Panel);
        Ui.Add("Hidden", new Vector2(0, -10), new Vector2(40, 40), parent: Panel).SetActive(false);
        var deep = Ui.Add("Deep", new Vector2(0, 50), new Vector2(200, 40), parent: Panel);
        Label("Item", "deep", Vector2.Zero, deep);
        Label("Item", "shallow", new Vector2(0, 110), Panel);
        Under = Ui.Add<UiButton>("Under", new Vector2(0, 200), new Vector2(200, 60), depth: 1, parent: Panel);
        Ui.Add<UiEventListener>("Cover", new Vector2(0, 200), new Vector2(300, 100), depth: 5, parent: Panel);
        Ui.Add<UiButton>("Away", new Vector2(0, 900), new Vector2(100, 40), parent: Panel);
        Ui.Step();
    }

    public UiScene Ui { get; } = new();

    public GameObject Panel { get; }

    public UiButton Plus { get; }

    public UiLabel Count { get; }

    public UiInput Name { get; }

    public UiToggle Agree { get; }

    public UiButton Under { get; }

    /// <summary>The progress lines the runner wrote, with the engine clock at each.</summary>
    public List<(string Line, double Time)> Output { get; } = new();

    public UiLabel Label(string name, string text, Vector2 position, GameObject parent)
    {
        var go = new GameObject(name);
        var label = go.AddComponent<UiLabel>();
        label.Text = text;
        label.Size = new Vector2(200, 30);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.SetParent(parent.Transform);
        return label;
    }

    /// <summary>Parses and runs a script until the app quits (or the frame budget ends), then concludes it.</summary>
    public ScriptRunner Run(string text, int maxFrames = 2000, IScreenshotHook? screenshots = null, Func<string, bool>? screenOpener = null)
    {
        var script = ScriptParser.Parse(text);
        Assert.Empty(script.Errors);
        var context = Ui.Engine.Context;
        var runner = new ScriptRunner(context, script, line => Output.Add((line, context.Time.RealtimeSinceStartup)), screenshots) { ScreenOpener = screenOpener };
        Ui.Engine.Host.Loop.AfterUpdate += runner.OnFrame;
        Ui.Engine.Host.Step(maxFrames);
        runner.Conclude();
        return runner;
    }

    public void Dispose() => Ui.Dispose();
}
