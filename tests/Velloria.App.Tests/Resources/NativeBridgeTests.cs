/*
 * Checks the GameHelper calls that go through the native bridge to a service class named in
 * sm_storage_class. The bridge resolves that name to a registered type and calls its static
 * methods; a missing class or an exception inside it becomes an error in the log and a fixed
 * failure value for the caller. The class name must be set before the first bridge call, because
 * the handles are opened once per run. The tests cover no class, the desktop class and a small
 * scripted class.
 */
using Velloria.App.Diag;
using Velloria.App.Tests.Support;
using Velloria.App.Util;
using Velloria.Engine.Logging;
using Velloria.Engine.Platform;

namespace Velloria.App.Tests.Resources;

public class NativeBridgeTests
{
    /// <summary>Each of the eight calls and what it answers when the bridge fails.</summary>
    public static TheoryData<string, Func<object?>, object?> Calls => new()
    {
        { "OpenAndroidGPSSystemSetting", () => { GameHelper.OpenAndroidGPSSystemSetting(); return null; }, null },
        { "GetStoragePath", () => GameHelper.GetStoragePath(), string.Empty },
        { "GetPersistentPath", () => GameHelper.GetPersistentPath(), string.Empty },
        { "CopyAssetFile", () => GameHelper.CopyAssetFile("README.txt", "/tmp/never"), false },
        { "IsFileExistInAssets", () => GameHelper.IsFileExistInAssets("README.txt"), false },
        { "GetDeviceModel", () => GameHelper.GetDeviceModel(), null },
        { "GetFreeSpace", () => GameHelper.FreeSpace, 0L },
        { "IsSpaceEnough", () => GameHelper.IsSpaceEnough(1), false },
        { "GetNetworkConnectedState", () => GameHelper.GetNetworkConnectedState(), 2 },
    };

    /// <summary>
    /// Each row runs with its own engine, so the call in the row is the first to open the handles
    /// and meets the missing class itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void With_no_service_class_named_every_call_logs_an_error_and_answers_its_failure_value(string name, Func<object?> call, object? failure)
    {
        using var engine = new TestEngine();
        GameDebug.isPrintDebugInfo = true;
        Assert.Equal(failure, call());
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Class not found", StringComparison.Ordinal));

        // The handles are opened once: naming the class afterwards does not reopen them this run.
        GameHelper.sm_storage_class = DesktopStorageService.ClassName;
        // Without this, the error from the first call would satisfy the last assertion even if the
        // second call logged nothing.
        engine.Log.Clear();
        Assert.Equal(failure, call());
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error);
        // The name labels the row in the test results; the discard marks the parameter as used.
        _ = name;
    }

    [Fact]
    public void The_desktop_service_class_answers_the_calls_from_the_program_folders()
    {
        // Created before the engine, which needs its program folder, and therefore disposed after
        // it.
        using var shipped = new ShippedDataFolder();
        using var engine = new TestEngine(programDir: shipped.ProgramDir);
        GameDebug.isPrintDebugInfo = true;
        GameHelper.sm_storage_class = DesktopStorageService.ClassName;
        File.WriteAllText(Path.Combine(shipped.StreamingDataPath, "shipped.txt"), "from the installation");

        Assert.Equal(engine.Context.Folders.PersistentDataPath, GameHelper.GetStoragePath());
        Assert.True(GameHelper.IsFileExistInAssets("shipped.txt"));
        Assert.False(GameHelper.IsFileExistInAssets("absent.txt"));
        // The folder "copies" does not exist yet, so a successful copy has to create it.
        var copy = Path.Combine(engine.DataDir, "copies", "shipped.txt");
        Assert.True(GameHelper.CopyAssetFile("shipped.txt", copy));
        Assert.Equal("from the installation", File.ReadAllText(copy));
        Assert.False(GameHelper.CopyAssetFile("absent.txt", copy));

        // Shipped paths that leave the shipped-data folder are not shipped files.
        File.WriteAllText(Path.Combine(engine.DataDir, "outside.txt"), "x");
        // The file really exists, so a plain existence check of the rooted path on the next line
        // would find it. The false answers come from the rule that a shipped path stays inside the
        // shipped-data folder.
        Assert.False(GameHelper.IsFileExistInAssets("../../../" + Path.GetFileName(engine.DataDir) + "/outside.txt"));
        Assert.False(GameHelper.IsFileExistInAssets(Path.Combine(engine.DataDir, "outside.txt")));

        Assert.False(string.IsNullOrEmpty(GameHelper.GetDeviceModel()));
        Assert.True(GameHelper.FreeSpace > 0);
        Assert.True(GameHelper.IsSpaceEnough(1));
        // Either answer is accepted, since the machine running the tests may be offline.
        Assert.Contains(GameHelper.GetNetworkConnectedState(), new[] { DesktopStorageService.NetworkConnected, DesktopStorageService.NetworkNone });
        GameHelper.OpenAndroidGPSSystemSetting();
        // Covers the whole test: the false answers for absent and outside files must also have
        // been given without an error entry.
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_storage_path_is_asked_again_until_one_answer_gives_a_path()
    {
        using var engine = new TestEngine();
        GameDebug.isPrintDebugInfo = true;
        (Answers.Next, Answers.Asked) = (string.Empty, 0);
        // The type is registered under the same name that is put into sm_storage_class below; a
        // different spelling would end as a missing class.
        engine.Context.NativeBridge.Register("test.Storage", typeof(Answers));
        GameHelper.sm_storage_class = "test.Storage";

        // An empty answer is returned but not kept, so the next call asks again and gets "/first".
        // That one is kept: the third call returns it although the class would now say "/second",
        // and the count stays at 2.
        Assert.Equal(string.Empty, GameHelper.GetStoragePath());
        Assert.Equal(1, Answers.Asked);
        Answers.Next = "/first";
        Assert.Equal("/first", GameHelper.GetStoragePath());
        Answers.Next = "/second";
        Assert.Equal("/first", GameHelper.GetStoragePath());
        Assert.Equal(2, Answers.Asked);

        // An error inside the service class is caught and logged like a missing class.
        Assert.False(GameHelper.IsFileExistInAssets("boom"));
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stands in for a service class. Nothing here calls its methods directly; the bridge finds
    /// them by name, so their spelling and parameters must stay as they are. The static fields
    /// outlive a test, which is why the test sets them first.
    /// </summary>
    private static class Answers
    {
        public static string Next = string.Empty;
        /// <summary>
        /// Counts the calls that reach the class, which tells a remembered path from one asked for
        /// again.
        /// </summary>
        public static int Asked;

        public static string GetPersistantStoragePath(NativeActivity activity)
        {
            _ = activity;
            Asked++;
            return Next;
        }

        /// <summary>
        /// The word "broken" lets the test tell this error in the log from that of a missing class.
        /// </summary>
        public static bool IsFileExistInAsset(string path, NativeActivity activity) => throw new InvalidOperationException("broken " + path + activity);
    }
}
