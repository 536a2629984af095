using Velloria.App.Tests.EndToEnd;
using Velloria.App.Tests.Support;
using Velloria.Desktop;
using Velloria.GardenSeed;

namespace Velloria.App.Tests.Automation;

/// <summary>
/// A rose script of tests/scripts run by the desktop program, headless, on a data folder whose own server
/// already keeps a garden of three roses for the number the scripts sign in with (planted by the seeding tool).
/// Each script is a test class of its own, as each runs about 45 s of real time: side by side they take no longer than one.
/// </summary>
internal static class RoseScripts
{
    /// <summary>The garden of tests/scripts/README.md: three roses of different genes, the first fed five hours ago.</summary>
    public static readonly SeedRose[] Garden =
    [
        SeedRose.Parse("petal=5,colour=4,stem=3,leaf=4,inner=3,outer=4,streak=8,fed=5h"),
        SeedRose.Parse("petal=3,colour=9,stem=2,leaf=2,streak=5,fed=30h"),
        SeedRose.Parse("petal=1,colour=1,stem=1,leaf=1,streak=3,fused=2d"),
    ];

    /// <summary>
    /// The family garden of tests/scripts/README.md: 3 a child of 1 and 2, 5 a child of 3 and 4, 6 a sibling of 3
    /// (every rose sprouted and rested, so each may be picked for a fuse).
    /// </summary>
    public static readonly SeedRose[] FamilyGarden =
    [
        SeedRose.Parse("petal=5,colour=4,stem=3,leaf=4,inner=3,outer=4,streak=8,fed=5h"),
        SeedRose.Parse("petal=3,colour=9,stem=2,leaf=2,streak=5,fed=30h"),
        SeedRose.Parse("petal=4,colour=6,stem=3,leaf=2,streak=3,fed=30h,parents=1+2"),
        SeedRose.Parse("petal=1,colour=1,stem=1,leaf=1,streak=3,fed=30h"),
        SeedRose.Parse("petal=4,colour=1,stem=1,leaf=4,streak=2,fed=30h,parents=3+4"),
        SeedRose.Parse("petal=2,colour=3,stem=2,leaf=3,streak=2,fed=30h,parents=1+2"),
    ];

    /// <summary>Plants the garden (<see cref="Garden"/> unless another is named), runs the script on it and checks that every step passed.</summary>
    public static async Task PassesOnAPlantedGardenAsync(string script, SeedRose[]? garden = null)
    {
        using var data = new TempDataFolder();
        garden ??= Garden;
        var ids = await GardenSeeder.PlantAsync(data.Path, "+8613800000000", garden);
        Assert.Equal(Enumerable.Range(1, garden.Length), ids);

        // The standard port is held for the run, so the app's own server takes a free port that nothing else on
        // this machine sends to (other programs may use the standard one meanwhile).
        StandardPort.EnsureHeld();
        var printed = new StringWriter();
        var code = DesktopApp.Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: true,
            Script: BootedApp.ScriptPath(script), CredentialFile: true), TextWriter.Synchronized(printed), TextWriter.Null);
        var output = printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var log = Path.Combine(data.Path, "velloria.log");
        var logTail = File.Exists(log) ? File.ReadLines(log).TakeLast(25) : [];
        Assert.True(code == 0, string.Join("\n", output.TakeLast(15)) + "\n--- the app's log:\n" + string.Join("\n", logTail));
        Assert.Matches(@"^\[script\] done: \d+ steps passed$", output[^1]);
    }
}
