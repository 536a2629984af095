using System.Numerics;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Account;

/// <summary>Drives the booted app's UI as a user would: pointer clicks on named objects and typed text.</summary>
internal sealed class UiDriver
{
    private readonly TestEngine _engine;

    public UiDriver(TestEngine engine) => _engine = engine;

    /// <summary>The first live object named <paramref name="name"/> below the UI root, depth first.</summary>
    public GameObject Object(string name) =>
        FindNamed(UiRootObject.Transform, name) ?? throw new InvalidOperationException("No UI object is named " + name);

    public T Get<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException(name + " has no " + typeof(T).Name);

    /// <summary>Moves the pointer to the centre of the object's element and presses and releases it, a frame each.</summary>
    public void Click(string name) => Click(Object(name));

    /// <summary>Moves the pointer to the centre of the element of <paramref name="go"/> and presses and releases it, a frame each.</summary>
    public void Click(GameObject go)
    {
        var element = go.GetComponent<UiElement>() ?? throw new InvalidOperationException(go.Name + " has no UiElement");
        var (topLeft, size) = element.DesignRect;
        var display = _engine.Context.Display;
        var pixel = UiRoot.ToScreen(topLeft + size * 0.5f, display.Width, display.Height);
        var input = _engine.Context.Input;
        input.QueuePointerMove(pixel.X, pixel.Y);
        input.QueuePointerButton(true);
        _engine.Host.Step();
        input.QueuePointerButton(false);
        _engine.Host.Step();
    }

    /// <summary>Clicks the field (which focuses it and puts the caret there), goes to its end and types <paramref name="text"/>.</summary>
    public void Type(string name, string text)
    {
        Click(name);
        var input = _engine.Context.Input;
        input.QueueKeyDown(Velloria.Engine.Input.KeyCode.End);
        input.QueueKeyUp(Velloria.Engine.Input.KeyCode.End);
        _engine.Host.Step();
        input.QueueText(text);
        _engine.Host.Step();
    }

    private GameObject UiRootObject =>
        _engine.World.Find("App/UI Root") ?? throw new InvalidOperationException("The app has no UI root");

    private UiRoot UiRoot => UiRootObject.GetComponent<UiRoot>()!;

    private static GameObject? FindNamed(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            if (child.GameObject.Name == name) return child.GameObject;
            var below = FindNamed(child, name);
            if (below is not null) return below;
        }
        return null;
    }
}
