using System.Diagnostics;

namespace Velloria.FrameBench;

/// <summary>The process's CPU time (all its threads, the GL rasterizer's included) over a stretch of wall time, and its peak memory.</summary>
internal sealed class ProcessMeter
{
    private readonly Stopwatch _wall = new();
    private TimeSpan _cpu;

    public void Start()
    {
        _cpu = Cpu();
        _wall.Restart();
    }

    /// <summary>The wall seconds since <see cref="Start"/>.</summary>
    public double Seconds => _wall.Elapsed.TotalSeconds;

    /// <summary>CPU since <see cref="Start"/> in per cent of one core (100 = one core busy all the time).</summary>
    public double CpuPercent => (Cpu() - _cpu).TotalSeconds / Math.Max(1e-9, Seconds) * 100.0;

    /// <summary>The most resident memory the process has had, in MB.</summary>
    public static double PeakMegabytes()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>The resident memory now by kind (Linux: anonymous and file-backed pages, in MB); empty elsewhere.</summary>
    public static Dictionary<string, double> ResidentByKind()
    {
        var kinds = new Dictionary<string, double>();
        if (!File.Exists("/proc/self/status")) return kinds;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            var name = line.StartsWith("RssAnon:", StringComparison.Ordinal) ? "anonMb" : line.StartsWith("RssFile:", StringComparison.Ordinal) ? "fileMb" : null;
            if (name is null) continue;
            var kb = line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
            kinds[name] = double.Parse(kb, System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        return kinds;
    }

    private static TimeSpan Cpu()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.TotalProcessorTime;
    }
}
