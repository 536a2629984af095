using System.Diagnostics;
using System.Globalization;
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
/// Opening the bag of 50 roses against opening a bag of 1, each in a window in a process of its own, in turn: the
/// time from the bag button's work (the screen shown) to the end of the first frame drawn with its list, and to the
/// end of the frame in which the last icon of the cards in view was ready. Each process opens its bag twice (the
/// second time from the icon cache in memory); the bag of 50 runs a second process on the same data folder (the
/// icons from the cache on disk).
/// </summary>
internal static class BagBench
{
    public static int Run(string[] args)
    {
        var (rounds, cores, _) = ProcessRunOptions.Parse(args);
        var root = Path.Combine(Path.GetTempPath(), "velloria-bagbench-" + Environment.ProcessId);
        var one = new List<Opening>();
        var fifty = new List<Opening>();
        var fiftyAgain = new List<Opening>();
        try
        {
            for (var round = 0; round < rounds; round++)
            {
                one.Add(Child(cores, 1, Path.Combine(root, "one-" + round)));
                var garden = Path.Combine(root, "fifty-" + round);
                fifty.Add(Child(cores, 50, garden));
                fiftyAgain.Add(Child(cores, 50, garden));
                Console.Error.WriteLine($"round {round + 1}: 1 rose {one[^1]}; 50 roses {fifty[^1]}; 50 roses, new process {fiftyAgain[^1]}");
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }

        var baseline = Median(one.Select(o => o.List));
        Console.WriteLine($"bag opening, {rounds} rounds, medians (cores: {cores ?? "any"}); list: the first frame with the list drawn; icons: the frame the icons in view were ready");
        Console.WriteLine();
        Console.WriteLine("| opening | list ms | icons ms | list / bag of 1 | goal |");
        Console.WriteLine("|---|---|---|---|---|");
        Row("bag of 1, first opening", one.Select(o => o.List), one.Select(o => o.Icons), "");
        Row("bag of 50, first opening (no icons cached)", fifty.Select(o => o.List), fifty.Select(o => o.Icons), "≤ 1.5");
        Row("bag of 50, second opening (icons in memory)", fifty.Select(o => o.ListAgain), fifty.Select(o => o.IconsAgain), "≤ 1.1");
        Row("bag of 50, opening in a new process (icons on disk)", fiftyAgain.Select(o => o.List), fiftyAgain.Select(o => o.Icons), "≤ 1.1");
        return 0;

        void Row(string what, IEnumerable<double> list, IEnumerable<double> icons, string goal)
        {
            var m = Median(list);
            Console.WriteLine($"| {what} | {m:F1} | {Median(icons):F1} | {m / baseline:F2} | {goal} |");
        }
    }

    private static Opening Child(string? cores, int roses, string dataDir)
    {
        var self = typeof(BagBench).Assembly.Location;
        var start = new ProcessStartInfo(cores is null ? "dotnet" : "taskset") { RedirectStandardOutput = true, UseShellExecute = false };
        if (cores is not null) { start.ArgumentList.Add("-c"); start.ArgumentList.Add(cores); start.ArgumentList.Add("dotnet"); }
        foreach (var a in new[] { self, "bag-child", roses.ToString(CultureInfo.InvariantCulture), dataDir }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"The bag of {roses} gave no result (exit code {process.ExitCode}):\n{output}");
        var v = line["RESULT ".Length..].Trim().Split(' ').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return new Opening(v[0], v[1], v[2], v[3]);
    }

    /// <summary>One process: the app in a window on its main page with <c>args[0]</c> roses; the bag opened twice.</summary>
    public static int Child(string[] args)
    {
        var count = int.Parse(args[0], CultureInfo.InvariantCulture);
        var clock = new ManualClock();
        using var context = new EngineContext(
            new EngineSetup { DataDir = args[1], ProgramDir = AppContext.BaseDirectory, Clock = clock, LogToConsole = false },
            AppLauncher.CreateComponentRegistry());
        EngineContext.Current = context;
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 450, Height = 800, Title = "Velloria bag bench" });
        backend.Install(context);
        var host = new HeadlessHost(context, clock, backend);
        try
        {
            AppLauncher.Launch(context);
            host.Step(200); // past the splash cover
            AppUser.Instance.mAccountData = new AccountData { waterNum = 30, roseList = Garden(count) };
            var main = UIManager.GetUILogic<MainUILogic>()!;
            main.ShowMainPage();
            FlowerModule.Instance.ShowDefaultFlower();
            host.Step(60);
            var (list, icons) = Open(host);
            main.ShowMainPage();
            host.Step(60);
            var (listAgain, iconsAgain) = Open(host);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {list:R} {icons:R} {listAgain:R} {iconsAgain:R}"));
            return 0;
        }
        finally
        {
            host.Shutdown();
        }
    }

    private static (double List, double Icons) Open(HeadlessHost host)
    {
        var bag = UIManager.GetUILogic<MyFlowerUILogic>()!;
        var watch = Stopwatch.StartNew();
        bag.ShowUI();
        host.Step();
        var list = watch.Elapsed.TotalMilliseconds;
        var frames = 0;
        while (!FlowerModule.Instance.Icons.InViewReady && frames++ < 600) host.Step();
        var icons = watch.Elapsed.TotalMilliseconds;
        bag.CloseUI();
        host.Step();
        return (list, icons);
    }

    /// <summary>Roses of every petal shape, colour and stem in turn, at every stage of growth, each looking unlike its neighbours.</summary>
    private static List<RoseData> Garden(int count) =>
        Enumerable.Range(0, count).Select(i => new RoseData
        {
            id = 100 + i, petalShape = 1 + i % 5, stamenShape = 1 + i % 5, petalColor = 1 + i % 12, scapeShape = 1 + i % 2,
            leafShape = 1 + (i / 2) % 2, petalCountInner = 1 + i % 3, petalCountOuter = 2 + i % 3, petalClose = 1,
            feedingContinues = i % 7 == 0 ? 0 : 1 + i % 40,
        }).ToList();

    private sealed record Opening(double List, double Icons, double ListAgain, double IconsAgain)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"list {List:F0} ms, icons {Icons:F0} ms; again {ListAgain:F0}/{IconsAgain:F0} ms");
    }

    private static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
