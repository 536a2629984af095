using System.Diagnostics;
using Velloria.FrameBench;

// The app against bare raylib baselines run beside it in the same run, figure by figure, with their ratios.
// Usage: Velloria.FrameBench [--figures a,b] [--rounds N] [--frames N] [--seconds S] [--settle S] [--size WIDTHxHEIGHT]
//        Velloria.FrameBench --mode MODE --work DIR [options]   (one mode in this process; what the first form runs)
// The start-up and bag figures are benchmarks of their own (see StartupBench and BagBench); "shots" takes pictures of the main page (PageShots).
if (args is ["startup", ..]) return StartupBench.Run(args[1..]);
if (args is ["bare-start"]) return StartupBench.BareChild();
if (args is ["bag", ..]) return BagBench.Run(args[1..]);
if (args is ["bag-child", ..]) return BagBench.Child(args[1..]);
if (args is ["shots", ..]) return PageShots.Run(args[1..]);
BenchMode[] modes =
[
    new PageWorkMode(), new BareMeshMode(Smoothing.Supersampled), new BareMeshMode(Smoothing.Multisampled), new BareMeshMode(Smoothing.None),
    new PagePacedMode(), new LoginPacedMode(), new BareWindowMode(), new BareMeshPacedMode(),
];
BenchFigure[] figures = [new FrameWorkFigure(), new PacedFpsFigure(), new IdleCpuFigure(), new MovingCpuFigure(), new PeakMemoryFigure()];

var rest = args.ToList();
var modeAt = rest.IndexOf("--mode");
if (modeAt >= 0)
{
    var name = rest[modeAt + 1];
    var workAt = rest.IndexOf("--work");
    var folder = rest[workAt + 1];
    foreach (var i in new[] { modeAt, workAt }.OrderDescending()) rest.RemoveRange(i, 2);
    var mode = modes.FirstOrDefault(m => m.Name == name) ?? throw new ArgumentException("Unknown mode " + name);
    Console.WriteLine("RESULT " + mode.Run(BenchOptions.Parse(rest), folder).ToLine());
    return 0;
}

var options = BenchOptions.Parse(rest);
var chosen = options.Figures.Count == 0 ? figures : figures.Where(f => options.Figures.Contains(f.Name)).ToArray();
if (chosen.Length == 0) throw new ArgumentException("No such figure; the figures: " + string.Join(", ", figures.Select(f => f.Name)));
// Each mode runs in a process of its own, in the order of the list above (the page-work mode first: it leaves the
// rose's geometry for the baselines), every round in turn, so the app and its baselines see the machine at about
// the same time.
var needed = modes.Where(m => chosen.Any(f => f.Modes.Contains(m.Name))).ToList();
var work = Path.Combine(Path.GetTempPath(), "velloria-framebench-" + Environment.ProcessId);
Directory.CreateDirectory(work);
var all = new List<PhaseResult>();
try
{
    for (var round = 0; round < options.Rounds; round++)
        foreach (var mode in needed)
        {
            Console.Error.WriteLine($"round {round + 1}: {mode.Name}");
            all.Add(Child(mode.Name, work, rest));
        }
}
finally
{
    Directory.Delete(work, true);
}

var results = new BenchResults(all);
Console.WriteLine($"window {options.Width}x{options.Height}, {options.Rounds} rounds; frame work over {options.Frames} frames after {options.WarmupFrames}; "
                  + $"paced runs {options.Seconds:F0} s after {options.SettleSeconds:F0} s to settle");
Console.WriteLine();
Console.WriteLine("| figure | Velloria | baseline | ratio | goal | met | Velloria by round |");
Console.WriteLine("|---|---|---|---|---|---|---|");
foreach (var figure in chosen) Console.WriteLine(figure.Row(results).ToMarkdown());
Console.WriteLine();
foreach (var figure in chosen) figure.PrintDetails(results, Console.Out);
return 0;

static PhaseResult Child(string mode, string work, IReadOnlyList<string> options)
{
    var self = Environment.ProcessPath!;
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) is "dotnet") start.ArgumentList.Add(typeof(BenchOptions).Assembly.Location);
    foreach (var a in new[] { "--mode", mode, "--work", work }.Concat(options)) start.ArgumentList.Add(a);
    using var process = Process.Start(start)!;
    var output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))
               ?? throw new InvalidOperationException($"The {mode} mode gave no result (exit code {process.ExitCode}):\n{output}");
    return PhaseResult.FromLine(line["RESULT ".Length..].Trim());
}
