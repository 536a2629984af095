using Velloria.App.Core;
using Velloria.Engine.Hosting;
using Velloria.Engine.Raylib;

namespace Velloria.FrameBench;

/// <summary>
/// The whole app in a window on the real clock, run by its own desktop runner (its pacing, its idling): launched on
/// a fresh data folder, past the splash cover <paramref name="setUp"/> puts a page on show, and after the settling
/// seconds the process's CPU, the frames drawn (<c>fps</c>) and run (<c>loopFps</c>) a second and the peak memory are measured.
/// </summary>
internal static class AppWindowRun
{
    /// <summary>The real seconds after the launch by which the splash cover is gone.</summary>
    private const double SplashSeconds = 4;

    public static Dictionary<string, double> Run(BenchOptions options, Action setUp, Action<Dictionary<string, double>>? atEnd = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "velloria-framebench-" + Guid.NewGuid().ToString("N"));
        using var context = new EngineContext(
            new EngineSetup { DataDir = data, ProgramDir = AppContext.BaseDirectory, LogToConsole = false },
            AppLauncher.CreateComponentRegistry());
        EngineContext.Current = context;
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = options.Width, Height = options.Height, Title = "Velloria frame bench" });
        var runner = new DesktopRunner(context, backend);
        var meter = new ProcessMeter();
        var stage = 0;
        long frames = 0, drawn = 0;
        double cpu = 0, seconds = 0;
        var values = new Dictionary<string, double>();
        runner.Loop.AfterUpdate += () =>
        {
            var now = context.Clock.RealtimeSinceStartup;
            switch (stage)
            {
                case 0 when now >= SplashSeconds:
                    setUp();
                    stage = 1;
                    break;
                case 1 when now >= SplashSeconds + options.SettleSeconds:
                    (frames, drawn) = (context.Time.FrameCount, backend.FramesDrawn);
                    meter.Start();
                    stage = 2;
                    break;
                case 2 when meter.Seconds >= options.Seconds:
                    (cpu, seconds) = (meter.CpuPercent, meter.Seconds);
                    (frames, drawn) = (context.Time.FrameCount - frames, backend.FramesDrawn - drawn);
                    atEnd?.Invoke(values);
                    var gc = GC.GetGCMemoryInfo();
                    values["managedMb"] = gc.HeapSizeBytes / (1024.0 * 1024.0);
                    values["gcCommittedMb"] = gc.TotalCommittedBytes / (1024.0 * 1024.0);
                    for (var g = 0; g < gc.GenerationInfo.Length; g++) values["gen" + g + "Mb"] = gc.GenerationInfo[g].SizeAfterBytes / (1024.0 * 1024.0);
                    foreach (var (kind, mb) in ProcessMeter.ResidentByKind()) values[kind] = mb;
                    stage = 3;
                    context.Quit();
                    break;
            }
        };
        try
        {
            backend.Install(context);
            AppLauncher.Launch(context);
            runner.Run();
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        values["fps"] = drawn / seconds;
        values["loopFps"] = frames / seconds;
        values["cpu"] = cpu;
        values["peakMb"] = ProcessMeter.PeakMegabytes();
        return values;
    }
}
