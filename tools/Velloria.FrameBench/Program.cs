using System.Diagnostics;
using System.Globalization;
using Velloria.FrameBench;

// The main page's frame time against a bare raylib program drawing the same triangles as one lit mesh.
// Usage: Velloria.FrameBench [--frames N] [--rounds N] [--size WIDTHxHEIGHT]
//        Velloria.FrameBench page|bare|bare-msaa|bare-ss GEOMETRY-FILE [options]   (one phase; what the first form runs)
// The start-up and bag figures are benchmarks of their own (see StartupBench and BagBench).
if (args is ["startup", ..]) return StartupBench.Run(args[1..]);
if (args is ["bare-start"]) return StartupBench.BareChild();
if (args is ["bag", ..]) return BagBench.Run(args[1..]);
if (args is ["bag-child", ..]) return BagBench.Child(args[1..]);
var options = Parse(args, out var phase, out var geometry);
switch (phase)
{
    case "page":
        Console.WriteLine("RESULT " + PagePhase.Run(options, geometry!).ToLine());
        return 0;
    case "bare":
        Console.WriteLine("RESULT " + BarePhase.Run(options, geometry!, Smoothing.None).ToLine());
        return 0;
    case "bare-msaa":
        Console.WriteLine("RESULT " + BarePhase.Run(options, geometry!, Smoothing.Multisampled).ToLine());
        return 0;
    case "bare-ss":
        Console.WriteLine("RESULT " + BarePhase.Run(options, geometry!, Smoothing.Supersampled).ToLine());
        return 0;
}

// Each phase runs in a process of its own, in turn, so both see the same machine at about the same time.
var file = Path.Combine(Path.GetTempPath(), "velloria-framebench-" + Environment.ProcessId + ".bin");
var results = new List<FrameStats>();
try
{
    for (var round = 0; round < options.Rounds; round++)
        foreach (var p in new[] { "page", "bare-ss", "bare-msaa", "bare" })
            results.Add(Child(p, file, args));
}
finally
{
    File.Delete(file);
}

var pages = results.Where(r => r.Phase == "page").ToList();
double Median(IEnumerable<double> xs) { var s = xs.OrderBy(x => x).ToArray(); return s[s.Length / 2]; }
var page = Median(pages.Select(p => p.Median));
Console.WriteLine($"window {options.Width}x{options.Height}, {options.Frames} frames a phase after {options.WarmupFrames} to settle, {options.Rounds} rounds");
Console.WriteLine($"rose: {pages[0].Triangles} triangles drawn by the main camera; the page allocates {pages.Average(p => p.AllocatedPerFrame):F1} bytes a frame; rose moving: {pages.All(p => p.RoseMoving)}");
Console.WriteLine();
Console.WriteLine("| phase | median ms | p95 ms | mean ms | medians by round | page / phase |");
Console.WriteLine("|---|---|---|---|---|---|");
foreach (var group in results.GroupBy(r => r.Phase))
{
    var median = Median(group.Select(g => g.Median));
    Console.WriteLine($"| {group.Key} | {median:F2} | {Median(group.Select(g => g.P95)):F2} | {Median(group.Select(g => g.Mean)):F2} | "
                      + $"{string.Join(", ", group.Select(g => g.Median.ToString("F2", CultureInfo.InvariantCulture)))} | {page / median:F2} |");
}
Console.WriteLine();
var smooth = Median(results.Where(r => r.Phase == BarePhase.Name(Smoothing.Supersampled)).Select(r => r.Median));
Console.WriteLine($"page / bare program smoothing its edges as the page does: {page / smooth:F2} (the aim: at most 1.30)");
return 0;

static FrameStats Child(string phase, string file, string[] args)
{
    var self = Environment.ProcessPath!;
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) is "dotnet") start.ArgumentList.Add(typeof(BenchOptions).Assembly.Location);
    start.ArgumentList.Add(phase);
    start.ArgumentList.Add(file);
    foreach (var a in args) start.ArgumentList.Add(a);
    using var process = Process.Start(start)!;
    var output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))
               ?? throw new InvalidOperationException($"The {phase} phase gave no result (exit code {process.ExitCode}):\n{output}");
    return FrameStats.FromLine(line["RESULT ".Length..].Trim());
}

static BenchOptions Parse(string[] args, out string? phase, out string? geometry)
{
    phase = null;
    geometry = null;
    var rest = args.ToList();
    if (rest.Count >= 2 && rest[0] is "page" or "bare" or "bare-msaa" or "bare-ss")
    {
        phase = rest[0];
        geometry = rest[1];
        rest.RemoveRange(0, 2);
    }
    int frames = 300, rounds = 3, width = 450, height = 800;
    for (var i = 0; i + 1 < rest.Count; i += 2)
    {
        switch (rest[i])
        {
            case "--frames": frames = int.Parse(rest[i + 1], CultureInfo.InvariantCulture); break;
            case "--rounds": rounds = int.Parse(rest[i + 1], CultureInfo.InvariantCulture); break;
            case "--size":
                var wh = rest[i + 1].Split('x');
                (width, height) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
                break;
            default: throw new ArgumentException("Unknown option " + rest[i]);
        }
    }
    return new BenchOptions { Frames = frames, Rounds = rounds, Width = width, Height = height };
}
