/*
 * Draws the log console in a real window and judges the captured picture by counting coloured
 * pixels. The test logs three messages, steps the host, captures a frame, then asks the GUI's draw
 * list where the error entry and the frame rate label stand. Those rectangles are in GUI units and
 * are multiplied by the GUI scale to find pixels in the capture.
 */
using Velloria.App.Diag;
using Velloria.App.Tests.Roses.ModelsPreview;
using Velloria.Desktop;
using Velloria.Engine.Gui;

namespace Velloria.App.Tests.Diag;

/// <summary>The log console drawn by the desktop renderer in a hidden window.</summary>
[Collection(WindowCollection.Name)]
public sealed class LogConsoleWindowTests(RoseWindow window) : IClassFixture<RoseWindow>
{
    [Fact]
    public void The_console_is_drawn_over_the_scene_with_its_error_entry_and_the_monitor()
    {
        window.Clear();
        TLogConsole console = null!;
        window.Run(() =>
        {
            GameDebug.isPrintDebugInfo = false;
            console = LogConsoleOverlay.Place(window.Context);
            // This step comes before the messages, so that the console has been through a frame
            // when they arrive.
            window.Host.Step();
            window.Context.Log.Info("watering the rose");
            window.Context.Log.Warning("only a warning");
            window.Context.Log.Error("the feeding answer did not parse");
            window.Host.Step(3);
        });

        var frame = window.Capture();
        RoseWindow.Keep(frame, "log-console");
        var scale = window.Run(() => window.Context.Gui.Scale);
        var gui = window.Run(() => window.Context.Gui);
        // The error is the third message, so its index is 2; the entry's text ends with its
        // recorded stack, which must be added for the search to match.
        var errorArea = window.Run(() => gui.DrawList.FindText("2:Error:the feeding answer did not parse\n" + console.logList[2].stack))!.Value;

        // The error's area: its dark red ground with light red text.
        var (x0, y0) = ((int)(errorArea.Rect.X * scale), (int)(errorArea.Rect.Y * scale));
        // The scan covers the top 14 GUI units of the entry, not the stack text further down.
        var (x1, y1) = ((int)(errorArea.Rect.Right * scale), (int)((errorArea.Rect.Y + 14) * scale));
        var reddish = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var c = frame.At(x, y);
            // White text fails the limits on green and blue, and a dark red ground fails the one
            // on red.
            if (c.R > 0.75f && c.G < 0.8f && c.B < 0.8f) reddish++;
        }

        Assert.True(reddish > 20, $"only {reddish} light red pixels in the error entry");
        // The title bar and the monitor's green label are drawn.
        Assert.NotNull(window.Run(() => gui.DrawList.FindText(TLogConsole.WindowTitle)));
        // No step has run since the capture, so the current fps still yields the label that was
        // drawn.
        var fps = window.Run(() => gui.DrawList.FindText(PerformMonitor.LabelText(console.GameObject.GetComponent<PerformMonitor>()!.fps)))!.Value;
        var green = 0;
        for (var y = (int)(fps.Rect.Y * scale); y < (int)(fps.Rect.Bottom * scale); y++)
        for (var x = (int)(fps.Rect.X * scale); x < (int)(fps.Rect.Right * scale); x++)
        {
            var c = frame.At(x, y);
            if (c.G > 0.8f && c.R < 0.4f && c.B < 0.4f) green++;
        }

        Assert.True(green > 10, $"only {green} green pixels in the monitor's label");
        // The window is shared through the fixture, so the console is removed before another test
        // can use it.
        window.Run(() => console.GameObject.Destroy());
    }
}
