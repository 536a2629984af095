namespace Velloria.Engine.Gui;

/// <summary>
/// A component that draws with the immediate-mode GUI: while it is enabled on an active object, the
/// running engine's <see cref="ImmediateGui"/> calls <see cref="OnGUI"/> once a frame, after the
/// per-frame calls and before drawing, in the order the components were enabled.
/// </summary>
public abstract class GuiComponent : Component
{
    private ImmediateGui? _gui;

    /// <summary>Draws this frame's GUI. The skin is the default one at the start of each call.</summary>
    protected abstract void OnGUI(ImmediateGui gui);

    internal void CallGui(ImmediateGui gui) => OnGUI(gui);

    protected sealed override void OnEnable()
    {
        _gui = ImmediateGui.Of(World);
        _gui?.Register(this);
    }

    protected sealed override void OnDisable()
    {
        _gui?.Unregister(this);
        _gui = null;
    }
}
