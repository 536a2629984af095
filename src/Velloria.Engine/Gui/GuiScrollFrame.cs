using Velloria.Engine.Ui;

namespace Velloria.Engine.Gui;

/// <summary>A scroll view being laid out: its place, its offsets and where its commands start.</summary>
internal struct GuiScrollFrame
{
    public int Id;
    public UiRect View;
    /// <summary>The offset asked for (it may lie past the end of the contents).</summary>
    public float Requested;

    /// <summary>The view within the clip around it.</summary>
    public UiRect Clip;

    public int FirstCommand;
}
