using Velloria.Engine.Gui;

namespace Velloria.Engine.Tests.Gui;

/// <summary>A GUI component whose drawing is given by the test.</summary>
public sealed class GuiProbe : GuiComponent
{
    public Action<ImmediateGui>? Draw;

    public int Passes;

    protected override void OnGUI(ImmediateGui gui)
    {
        Passes++;
        Draw?.Invoke(gui);
    }
}
