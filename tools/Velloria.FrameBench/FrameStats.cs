/*
 * Carries a phase's frame times between processes as one text line: ToLine joins five fields with
 * spaces and FromLine splits them by position, so both must change together. Underscores stand in
 * for spaces in the phase name, so one already there comes back as a space.
 */
using System.Globalization;

namespace Velloria.FrameBench;

/// <summary>Frame times of one phase (milliseconds, one per frame) and what it drew.</summary>
internal sealed record FrameStats(string Phase, double[] Times, int Triangles, double AllocatedPerFrame, bool RoseMoving)
{
    public double Median => Percentile(0.5);

    public double P95 => Percentile(0.95);

    public double Mean => Times.Average();

    /// <summary>
    /// Picks the nearest rank from a sorted copy: 300 times at 0.95 give index 284. An empty array
    /// makes Clamp throw.
    /// </summary>
    private double Percentile(double p)
    {
        var sorted = Times.OrderBy(t => t).ToArray();
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    /// <summary>One line a child process prints for its parent.</summary>
    public string ToLine() => string.Join(' ', [Phase.Replace(' ', '_'), Triangles.ToString(CultureInfo.InvariantCulture),
        AllocatedPerFrame.ToString("R", CultureInfo.InvariantCulture), RoseMoving ? "1" : "0",
        string.Join(',', Times.Select(t => t.ToString("R", CultureInfo.InvariantCulture)))]);

    public static FrameStats FromLine(string line)
    {
        var parts = line.Split(' ');
        return new FrameStats(parts[0].Replace('_', ' '), parts[4].Split(',').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray(),
            int.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), parts[3] == "1");
    }
}
