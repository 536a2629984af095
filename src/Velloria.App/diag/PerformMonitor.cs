using Velloria.Engine;
using Velloria.Engine.Gui;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Diag;

/// <summary>Counts the frames of each second and shows the last full second's count at the top right.</summary>
public sealed class PerformMonitor : GuiComponent
{
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    /// <summary>When the current second ends, in seconds since start.</summary>
    public double nextTime;

    /// <summary>Frames counted in the current second.</summary>
    public int frameCount;

    /// <summary>Frames of the last full second.</summary>
    public int fps;

    // The label's text for each count, made once.
    private static readonly string?[] Labels = new string?[1001];

    private GuiStyle? _style;

    protected override void OnStart()
    {
        nextTime = Now + 1.0;
        frameCount = 0;
    }

    protected override void OnUpdate()
    {
        frameCount++;
        var now = Now;
        if (now <= nextTime) return;
        fps = frameCount;
        frameCount = 0;
        nextTime = now + 1.0;
    }

    protected override void OnGUI(ImmediateGui gui)
    {
        _style ??= new GuiStyle { FontSize = 22f, Align = TextAlign.Right, VAlign = TextVAlign.Middle, Padding = 4f };
        gui.Label(new UiRect(gui.ScreenWidth - 200f, 20f, 200f, 40f), LabelText(fps), Green, _style);
    }

    /// <summary>The label for a count: "FPS: " and the count.</summary>
    public static string LabelText(int count)
    {
        if (count < 0 || count >= Labels.Length) return "FPS: " + count;
        return Labels[count] ??= "FPS: " + count;
    }

    private static double Now => EngineContext.Running.Time.RealtimeSinceStartup;
}
