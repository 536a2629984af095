using Velloria.App.Tests.EndToEnd;
using Velloria.Desktop;
using Velloria.GardenSeed;
using AppStatics = Velloria.App.Core.AppStatics;

namespace Velloria.App.Tests.Automation;

/// <summary>
/// The rose scripts of tests/scripts run by the desktop program, headless, on a data folder whose own server
/// already keeps a garden of three roses for the number the scripts sign in with (planted by the seeding tool).
/// </summary>
public class RoseScriptTests
{
    /// <summary>The garden of tests/scripts/README.md: three roses of different genes, the first fed five hours ago.</summary>
    public static readonly SeedRose[] Garden =
    [
        SeedRose.Parse("petal=5,colour=4,stem=3,leaf=4,inner=3,outer=4,streak=8,fed=5h"),
        SeedRose.Parse("petal=3,colour=9,stem=2,leaf=2,streak=5,fed=30h"),
        SeedRose.Parse("petal=1,colour=1,stem=1,leaf=1,streak=3,fused=2d"),
    ];

    private static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velloria.slnx"))) return Path.Combine(dir.FullName, "tests", "scripts", name);
        }
        throw new InvalidOperationException("The repository folder was not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("roses-bag.vscript")]
    [InlineData("roses-info.vscript")]
    [InlineData("roses-fuse.vscript")]
    public async Task The_rose_script_passes_on_a_planted_garden(string script)
    {
        using var data = new TempDataFolder();
        var ids = await GardenSeeder.PlantAsync(data.Path, "+8613800000000", Garden);
        Assert.Equal([1, 2, 3], ids);

        // The standard port is held for the run, so the app's own server takes a free port that nothing else on
        // this machine sends to (other programs may use the standard one meanwhile).
        System.Net.Sockets.TcpListener? holder = new(System.Net.IPAddress.Loopback, Velloria.Server.ServerOptions.DefaultPort);
        try
        {
            holder.Start();
        }
        catch (System.Net.Sockets.SocketException)
        {
            holder = null; // taken by someone else: the app's server moves to a free port all the same
        }
        var stdout = Console.Out;
        var printed = new StringWriter();
        var debugWas = Velloria.App.Diag.GameDebug.isPrintDebugInfo;
        Console.SetOut(TextWriter.Synchronized(printed));
        int code;
        try
        {
            AppStatics.ResetAll();
            code = DesktopApp.Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: true,
                Script: ScriptPath(script), CredentialFile: true));
        }
        finally
        {
            holder?.Stop();
            Console.SetOut(stdout);
            Velloria.App.Diag.GameDebug.isPrintDebugInfo = debugWas;
            AppStatics.ResetAll();
        }
        var output = printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var log = Path.Combine(data.Path, "velloria.log");
        var logTail = File.Exists(log) ? File.ReadLines(log).TakeLast(25) : [];
        Assert.True(code == 0, string.Join("\n", output.TakeLast(15)) + "\n--- the app's log:\n" + string.Join("\n", logTail));
        Assert.Matches(@"^\[script\] done: \d+ steps passed$", output[^1]);
    }
}
