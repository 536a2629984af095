using System.Diagnostics;

namespace Velloria.FrameBench;

/// <summary>
/// Runs a baseline's frames at the app's pacing (60 a second, the rest of each frame's time slept, as the app's
/// desktop runner does) for a while, and measures the frames a second and the process's CPU.
/// </summary>
internal static class Pacer
{
    public const double FrameSeconds = 1.0 / 60.0;

    public static Dictionary<string, double> Run(Action frame, BenchOptions options)
    {
        var meter = new ProcessMeter();
        var watch = Stopwatch.StartNew();
        var frames = 0L;
        var measuring = false;
        while (true)
        {
            var t = watch.Elapsed.TotalSeconds;
            if (!measuring && t >= options.SettleSeconds)
            {
                measuring = true;
                frames = 0;
                meter.Start();
            }
            if (measuring && meter.Seconds >= options.Seconds) break;
            frame();
            frames++;
            var remaining = FrameSeconds - (watch.Elapsed.TotalSeconds - t);
            if (remaining > 0.001) Thread.Sleep(TimeSpan.FromSeconds(remaining));
        }
        return new Dictionary<string, double>
        {
            ["fps"] = frames / meter.Seconds, ["drawnPerSecond"] = frames / meter.Seconds,
            ["cpu"] = meter.CpuPercent, ["peakMb"] = ProcessMeter.PeakMegabytes(),
        };
    }
}
