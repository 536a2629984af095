using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Hosting;
using Velloria.Engine.Raylib;
using Velloria.Engine.Timing;

namespace Velloria.FrameBench;

/// <summary>
/// Pictures of the main page with the bench's rose, for comparing the look before and after a change to the drawing:
/// <c>PREFIX-moving.png</c> while the rose sways (on a stepped clock, so every run shows the same instant) and
/// <c>PREFIX-rest.png</c> with the rose held still, at the window size given.
/// Usage: <c>Velloria.FrameBench shots PREFIX [--size WIDTHxHEIGHT]</c>.
/// </summary>
internal static class PageShots
{
    public static int Run(string[] args)
    {
        var prefix = Path.GetFullPath(args[0]);
        var options = BenchOptions.Parse(args[1..]);
        using var rig = new MainPageRig(options, "Velloria shots", firstRunGuideDone: true);
        var (backend, host) = (rig.Backend, rig.Host);
        host.Step(300);
        Shot(backend, host, prefix + "-moving.png");
        var life = FlowerModule.Instance.ShownLife!;
        life.Hold = () => true;
        // Past the frames after which a picture drawn in motion is drawn again the full way.
        host.Step(30);
        Shot(backend, host, prefix + "-rest.png");
        return 0;
    }

    private static void Shot(RaylibBackend backend, HeadlessHost host, string path)
    {
        backend.RequestScreenshot(path);
        host.Step();
        Console.WriteLine(backend.LastScreenshot ?? "no screenshot of " + path);
    }
}
