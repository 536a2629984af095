using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Ui.Look;

/// <summary>
/// No text of any screen is drawn smaller than 11 pixels at the window sizes the app supports: tall phones,
/// a small landscape window (where the design, scaled to the height, is smaller than it is drawn), a large
/// phone and a wide one. The design stays a centred phone-width column; the UI root's smallest text keeps
/// captions at 11 pixels where the scale would make them smaller.
/// </summary>
public class TextSizeTests
{
    public const float MinPixels = 11f;

    [Theory]
    [InlineData(450, 800)]
    [InlineData(800, 600)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void Every_text_of_every_screen_is_at_least_11_pixels(int width, int height)
    {
        using var app = new BootedApp(debugLog: false, passCover: true);
        var engine = app.Engine;
        engine.Context.Display.Width = width;
        engine.Context.Display.Height = height;
        var small = new List<string>();
        var unread = new List<string>();
        foreach (var state in ScreenTour.States)
        {
            ScreenTour.Reset();
            engine.Host.Step();
            state.Show();
            engine.Host.Step(3);
            var measured = 0;
            foreach (var uiRoot in engine.Context.World.Roots.SelectMany(r => r.GetComponentsInChildren<UiRoot>()))
            {
                var scale = uiRoot.ScaleFor(height);
                foreach (var label in uiRoot.GameObject.GetComponentsInChildren<UiLabel>())
                {
                    if (!label.Enabled || !label.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(label.Text) || label.Lines.Count == 0) continue;
                    measured++;
                    var pixels = label.FinalFontSize * scale * MathF.Abs(label.Transform.LossyScale.Y);
                    if (pixels < MinPixels - 0.01f)
                        small.Add($"{state.Name}: '{label.Text}' on {Path(label.GameObject)} is {pixels:0.0} px");
                }
            }
            if (measured == 0) unread.Add(state.Name);
        }
        Assert.Empty(unread);
        Assert.Empty(small.Distinct());
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
