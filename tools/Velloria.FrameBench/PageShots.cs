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
        var data = Path.Combine(Path.GetTempPath(), "velloria-shots-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        using var context = new EngineContext(
            new EngineSetup { DataDir = data, ProgramDir = AppContext.BaseDirectory, Clock = clock, LogToConsole = false },
            AppLauncher.CreateComponentRegistry());
        EngineContext.Current = context;
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = options.Width, Height = options.Height, Title = "Velloria shots" });
        backend.Install(context);
        var host = new HeadlessHost(context, clock, backend);
        try
        {
            AppLauncher.Launch(context);
            host.Step(200);
            // The first-run guide would stand over the rose.
            context.Settings.SetInt(FirstRunGuide.DoneKey, 1);
            AppUser.Instance.mAccountData = new AccountData { waterNum = 30, roseList = [options.Rose] };
            UIManager.GetUILogic<MainUILogic>()!.ShowMainPage();
            FlowerModule.Instance.ShowDefaultFlower();
            host.Step(300);
            Shot(backend, host, prefix + "-moving.png");
            var life = FlowerModule.Instance.ShownLife!;
            life.Hold = () => true;
            // Past the frames after which a picture drawn in motion is drawn again the full way.
            host.Step(30);
            Shot(backend, host, prefix + "-rest.png");
            return 0;
        }
        finally
        {
            host.Shutdown();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void Shot(RaylibBackend backend, HeadlessHost host, string path)
    {
        backend.RequestScreenshot(path);
        host.Step();
        Console.WriteLine(backend.LastScreenshot ?? "no screenshot of " + path);
    }
}
