using Velloria.Engine.Platform;

namespace Velloria.Engine.Tests;

public class PlatformTests
{
    [Fact]
    public void Settings_survive_a_restart_and_are_replaced_whole()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velloria-settings-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "settings.json");
        try
        {
            using (var writer = new AtomicFileWriter())
            {
                var s = new SettingsStore(file, writer);
                s.SetString("phone", "+86 138");
                s.SetInt("n", 42);
                s.Save();
                s.DeleteKey("n");
                s.Save();
                writer.Flush();
            }
            Assert.False(File.Exists(file + ".tmp"));
            using (var writer = new AtomicFileWriter())
            {
                var again = new SettingsStore(file, writer);
                Assert.Equal("+86 138", again.GetString("phone"));
                Assert.False(again.HasKey("n"));
                Assert.Equal(5, again.GetInt("n", 5));
            }

            File.WriteAllText(file, "{ not json");
            using (var writer = new AtomicFileWriter())
            {
                var damaged = new SettingsStore(file, writer);
                Assert.False(damaged.HasKey("phone"));
                Assert.True(File.Exists(file + ".damaged"));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_device_identifier_is_stable_per_installation()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velloria-device-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = DeviceIdentity.LoadOrCreate(dir);
            Assert.Equal(first, DeviceIdentity.LoadOrCreate(dir));
            Assert.NotEqual(first, DeviceIdentity.LoadOrCreate(dir + "-other"));
        }
        finally
        {
            Directory.Delete(dir, true);
            if (Directory.Exists(dir + "-other")) Directory.Delete(dir + "-other", true);
        }
    }

    [Fact]
    public void The_data_folder_follows_the_override_then_xdg_then_home()
    {
        Assert.Equal(Path.GetFullPath("/tmp/x"), DataFolders.Resolve("/tmp/x", "/opt/app").PersistentDataPath);
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/velloria", DataFolders.Resolve(null, "/opt/app").PersistentDataPath);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "velloria"), DataFolders.Resolve(null, "/opt/app").PersistentDataPath);
            Assert.Equal("/opt/app/assets/Resources", DataFolders.Resolve(null, "/opt/app").BuiltinResourcesPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}
