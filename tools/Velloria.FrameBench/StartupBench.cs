using System.Diagnostics;
using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace Velloria.FrameBench;

/// <summary>
/// The app's start-up against a bare raylib window's, each in a process of its own, in turn, in one run: the time
/// from starting the process to the end of its first drawn frame, and for the app also to the end of the first frame
/// drawn with the main page open and the rose on its stage after signing in by itself (a data folder with a stored
/// user, signed in once by the sign-in script beforehand). Times are taken on the wall clock: the parent notes the
/// time it starts a child, the bare child prints the time of its first frame, the app writes its milestones to its
/// log (<c>StartupMilestones</c>), whose lines carry the time they were written.
/// </summary>
internal static class StartupBench
{
    private const string FirstFrameMark = "FIRST-FRAME ";

    // The app's log lines (Velloria.Desktop.StartupMilestones).
    private const string AppFirstFrame = "Start-up: first frame drawn after ";
    private const string AppMainPage = "Start-up: main page with the rose drawn after ";

    public static int Run(string[] args)
    {
        var (rounds, cores, compare) = ProcessRunOptions.Parse(args);
        var app = AppPaths.DesktopDll();
        var root = Path.Combine(Path.GetTempPath(), "velloria-startbench-" + Environment.ProcessId);
        var signedIn = Path.Combine(root, "signed-in");
        try
        {
            Console.Error.WriteLine("signing in once in " + signedIn);
            var script = Path.Combine(AppPaths.RepositoryRoot(), "tests", "scripts", "signin.vscript");
            var (code, _) = RunToEnd(cores, [app, "--data-dir", signedIn, "--credential-file", "--script", script]);
            if (code != 0) throw new InvalidOperationException("The sign-in script failed (exit code " + code + ").");
            // The compared build signs in on a folder of its own: its server may keep another schema version.
            var otherSignedIn = Path.Combine(root, "compare-signed-in");
            if (compare is not null && RunToEnd(cores, [compare, "--data-dir", otherSignedIn, "--credential-file", "--script", script]).Code is not 0 and var failed)
                throw new InvalidOperationException("The sign-in script failed for the compared build (exit code " + failed + ").");

            var bare = new List<double>();
            var first = new List<double>();
            var main = new List<double>();
            var otherFirst = new List<double>();
            var otherMain = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                bare.Add(BareFirstFrame(cores));
                var fresh = Path.Combine(root, "fresh-" + round);
                first.Add(AppMilestone(cores, app, fresh, AppFirstFrame));
                main.Add(AppMilestone(cores, app, signedIn, AppMainPage));
                Console.Error.WriteLine($"round {round + 1}: bare {bare[^1]:F0} ms, first frame {first[^1]:F0} ms, signed in to the main page {main[^1]:F0} ms");
                if (compare is null) continue;
                // The other build, on a fresh folder and a signed-in one of its own.
                otherFirst.Add(AppMilestone(cores, compare, Path.Combine(root, "compare-fresh-" + round), AppFirstFrame));
                otherMain.Add(AppMilestone(cores, compare, otherSignedIn, AppMainPage));
                Console.Error.WriteLine($"round {round + 1}, compared build: first frame {otherFirst[^1]:F0} ms, signed in to the main page {otherMain[^1]:F0} ms");
            }
            var b = Median(bare);
            Console.WriteLine($"start-up, {rounds} rounds, medians (cores: {cores ?? "any"})");
            Console.WriteLine();
            Console.WriteLine("| figure | Velloria ms | bare raylib ms | ratio | goal | by round (Velloria / bare) |");
            Console.WriteLine("|---|---|---|---|---|---|");
            Row("process start → first frame", first, bare, 1.5);
            Row("signed in: process start → main page with the rose drawn", main, bare, 2.0);
            if (compare is not null)
            {
                Console.WriteLine();
                Console.WriteLine("compared build: " + compare);
                Row("compared build: process start → first frame", otherFirst, bare, 1.5);
                Row("compared build: signed in: process start → main page with the rose drawn", otherMain, bare, 2.0);
            }
            return 0;

            void Row(string what, List<double> app, List<double> baseline, double goal)
            {
                var m = Median(app);
                var rows = string.Join(", ", app.Select((t, i) => $"{t:F0}/{baseline[i]:F0}"));
                Console.WriteLine($"| {what} | {m:F0} | {b:F0} | {m / b:F2} | ≤ {goal:F1} | {rows} |");
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>The child of the bare phase: a window, one cleared frame, its end time on standard output.</summary>
    public static int BareChild()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(450, 800, "bare raylib start-up");
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0x2A, 0x0B, 0x1E, 0xFF));
        RL.EndDrawing();
        Console.WriteLine(FirstFrameMark + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        RL.CloseWindow();
        return 0;
    }

    private static double BareFirstFrame(string? cores)
    {
        var self = typeof(StartupBench).Assembly.Location;
        var started = DateTime.Now;
        var (code, output) = RunToEnd(cores, [self, "bare-start"]);
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(FirstFrameMark, StringComparison.Ordinal))
                   ?? throw new InvalidOperationException("The bare window drew no frame (exit code " + code + "):\n" + output);
        return (new DateTime(long.Parse(line[FirstFrameMark.Length..].Trim(), CultureInfo.InvariantCulture)) - started).TotalMilliseconds;
    }

    /// <summary>Runs the app in <paramref name="dataDir"/> for a few seconds and reads when its log says <paramref name="milestone"/>.</summary>
    private static double AppMilestone(string? cores, string app, string dataDir, string milestone)
    {
        var log = Path.Combine(dataDir, "velloria.log");
        var before = File.Exists(log) ? new FileInfo(log).Length : 0;
        var started = DateTime.Now;
        var (code, output) = RunToEnd(cores, [app, "--data-dir", dataDir, "--credential-file", "--frames", "240"]);
        if (code != 0) throw new InvalidOperationException("The app ended with " + code + ":\n" + output);
        using var reader = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        reader.Seek(before, SeekOrigin.Begin);
        var text = new StreamReader(reader).ReadToEnd();
        var line = text.Split('\n').FirstOrDefault(l => l.Contains(milestone, StringComparison.Ordinal))
                   ?? throw new InvalidOperationException("The app's log has no line '" + milestone + "'.");
        var at = DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return (at - started).TotalMilliseconds;
    }

    private static (int Code, string Output) RunToEnd(string? cores, string[] arguments)
    {
        var start = new ProcessStartInfo(cores is null ? "dotnet" : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cores is not null) { start.ArgumentList.Add("-c"); start.ArgumentList.Add(cores); start.ArgumentList.Add("dotnet"); }
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + errors.Result);
    }

    private static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}

/// <summary>Where the programs the benchmarks start are: the desktop program built beside this one.</summary>
internal static class AppPaths
{
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velloria.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The desktop program of the same build configuration as this one.</summary>
    public static string DesktopDll()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // bin/<configuration>/<framework>/
        var bin = Path.Combine(RepositoryRoot(), "src", "Velloria.Desktop", "bin", configuration);
        var dll = Directory.Exists(bin) ? Directory.GetFiles(bin, "velloria.dll", SearchOption.AllDirectories).FirstOrDefault() : null;
        return dll ?? throw new InvalidOperationException("Build src/Velloria.Desktop first (" + configuration + "): no velloria.dll under " + bin);
    }
}
