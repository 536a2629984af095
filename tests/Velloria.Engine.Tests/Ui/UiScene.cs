using System.Numerics;
using Velloria.Engine.Input;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

/// <summary>A headless engine with one UI root and a pointer driven in design units, as a user would.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene()
    {
        var go = new GameObject("UIRoot");
        Root = go.AddComponent<UiRoot>();
        World.AddRoot(go);
    }

    public EngineFixture Engine { get; } = new();

    public World World => Engine.World;

    public UiRoot Root { get; }

    public InputState Input => Engine.Context.Input;

    public UiEventSystem Ui => Engine.Context.Ui;

    /// <summary>An object with a shape element, under the root or under <paramref name="parent"/>.</summary>
    public GameObject Add(string name, Vector2 position, Vector2 size, int depth = 0, GameObject? parent = null) =>
        Add<UiShape>(name, position, size, depth, parent).GameObject;

    /// <summary>An object with a component of type T: the element itself when T is one, else on an object with a shape.</summary>
    public T Add<T>(string name, Vector2 position, Vector2 size, int depth = 0, GameObject? parent = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.SetParent((parent ?? Root.GameObject).Transform);
        var element = typeof(UiElement).IsAssignableFrom(typeof(T)) ? (UiElement)(Component)go.AddComponent<T>() : go.AddComponent<UiShape>();
        element.Size = size;
        element.Depth = depth;
        return element as T ?? go.AddComponent<T>();
    }

    public Vector2 Pixels(Vector2 design) => Root.ToScreen(design, Engine.Context.Display.Width, Engine.Context.Display.Height);

    public UiHandler? HitAt(Vector2 design) => Ui.HitTest(Pixels(design));

    public void Step(int frames = 1) => Engine.Host.Step(frames);

    public void MoveTo(Vector2 design)
    {
        var p = Pixels(design);
        Input.QueuePointerMove(p.X, p.Y);
        Step();
    }

    public void Press(Vector2 design)
    {
        var p = Pixels(design);
        Input.QueuePointerMove(p.X, p.Y);
        Input.QueuePointerButton(true);
        Step();
    }

    public void Release(Vector2 design)
    {
        var p = Pixels(design);
        Input.QueuePointerMove(p.X, p.Y);
        Input.QueuePointerButton(false);
        Step();
    }

    public void Click(Vector2 design)
    {
        Press(design);
        Release(design);
    }

    public void Type(string text)
    {
        Input.QueueText(text);
        Step();
    }

    public void Key(KeyCode key, bool control = false, bool shift = false)
    {
        if (control) Input.QueueKeyDown(KeyCode.LeftControl);
        if (shift) Input.QueueKeyDown(KeyCode.LeftShift);
        Input.QueueKeyDown(key);
        Step();
        Input.QueueKeyUp(key);
        if (control) Input.QueueKeyUp(KeyCode.LeftControl);
        if (shift) Input.QueueKeyUp(KeyCode.LeftShift);
        // A frame takes a key's presses before its releases: the modifiers go up before another key may hold them.
        if (control || shift) Step();
    }

    public void Dispose() => Engine.Dispose();
}
