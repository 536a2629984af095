/*
 * Tests the parts that touch the host system: the settings file, the device identifier, the data
 * folders and the queue for secret writes. The file tests work in temporary folders with random
 * names and delete them in a finally block. A settings save passes through an AtomicFileWriter, so
 * the tests flush it before they look at the disk. The last test checks order, threads and
 * failures in SecretWriter through records kept by the queued writes.
 */
using Velloria.Engine.Platform;

namespace Velloria.Engine.Tests;

public class PlatformTests
{
    [Theory]
    // Files the app and earlier versions wrote: read as they are.
    [InlineData("{\"phone\":\"+86 138\",\"lang\":\"zh\"}", "+86 138")]
    [InlineData("\uFEFF{ \"phone\" : \"+86 138\" }", "+86 138")]
    [InlineData("{\"phone\":\"\\u002B86 \\\"138\\\"\"}", "+86 \"138\"")]
    [InlineData("null", null)]
    // Anything but one flat object of texts is set aside as damaged.
    [InlineData("{\"phone\":138}", null)]
    [InlineData("{\"phone\":\"+86\"} {}", null)]
    [InlineData("[\"phone\"]", null)]
    [InlineData("{\"phone\":{\"n\":\"1\"}}", null)]
    [InlineData("", null)]
    public void The_settings_file_is_read_as_one_object_of_texts(string content, string? phone)
    {
        var dir = Path.Combine(Path.GetTempPath(), "velloria-settings-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "settings.json");
        Directory.CreateDirectory(dir);
        try
        {
            // The encoding adds no byte order mark, so only the row that spells one out starts
            // with it.
            File.WriteAllText(file, content, new System.Text.UTF8Encoding(false));
            using var writer = new AtomicFileWriter();
            var settings = new SettingsStore(file, writer);
            // A missing key reads as an empty text, not as null.
            Assert.Equal(phone ?? "", settings.GetString("phone"));
            // The content "null" is the one row that yields no phone and is still accepted; the
            // other rows without a phone are damaged files.
            var damaged = phone is null && content is not "null";
            Assert.Equal(damaged, File.Exists(file + ".damaged"));

            // What is saved reads back the same, texts outside ASCII and quotes included.
            settings.SetString("name", "玫瑰 \"Rose\"\n");
            settings.Save();
            // Save hands the text to the writer; only after the flush can a second store be
            // expected to find it on disk.
            writer.Flush();
            Assert.Equal("玫瑰 \"Rose\"\n", new SettingsStore(file, writer).GetString("name"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Settings_survive_a_restart_and_are_replaced_whole()
    {
        // The folder is not created here, so the code under test has to make it.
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
                // A second save follows the first before any flush. The file must end up with the
                // later state, in which n is gone while phone remains.
                s.DeleteKey("n");
                s.Save();
                writer.Flush();
            }
            // No temporary file may be left behind once the writer is done.
            Assert.False(File.Exists(file + ".tmp"));
            using (var writer = new AtomicFileWriter())
            {
                var again = new SettingsStore(file, writer);
                Assert.Equal("+86 138", again.GetString("phone"));
                Assert.False(again.HasKey("n"));
                // The caller's default shows that the old value 42 was really removed.
                Assert.Equal(5, again.GetInt("n", 5));
            }

            // Overwrites the valid file to see that a new store starts empty and keeps the
            // unreadable file under another name, instead of throwing.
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
            // The second call finds what the first one stored in the folder; a different folder
            // counts as another installation and gets its own identifier.
            Assert.Equal(first, DeviceIdentity.LoadOrCreate(dir));
            Assert.NotEqual(first, DeviceIdentity.LoadOrCreate(dir + "-other"));
        }
        finally
        {
            Directory.Delete(dir, true);
            // This folder lies beside the first and not within it, so it has to be deleted
            // separately.
            if (Directory.Exists(dir + "-other")) Directory.Delete(dir + "-other", true);
        }
    }

    [Fact]
    public void The_data_folder_follows_the_override_then_xdg_then_home()
    {
        Assert.Equal(Path.GetFullPath("/tmp/x"), DataFolders.Resolve("/tmp/x", "/opt/app").PersistentDataPath);
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/velloria", DataFolders.Resolve(null, "/opt/app").PersistentDataPath);
            // Null removes the variable, which leaves the home folder as the last choice.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "velloria"), DataFolders.Resolve(null, "/opt/app").PersistentDataPath);
            // The built-in resources follow the application folder and do not depend on where the
            // data goes.
            Assert.Equal("/opt/app/assets/Resources", DataFolders.Resolve(null, "/opt/app").BuiltinResourcesPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    [Fact]
    public void Secret_writes_run_off_the_calling_thread_in_order_past_failures_and_a_silent_store_is_given_up_on()
    {
        var errors = new List<Exception>();
        var done = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var caller = Environment.CurrentManagedThreadId;
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        // Errors are reported from the writer's side while the test owns the list, hence the lock.
        // The 200 ms are the limit for each single write.
        using (var writer = new SecretWriter(e => { lock (errors) errors.Add(e); }, TimeSpan.FromMilliseconds(200)))
        {
            // Waits before it records itself, so "last" would come first if the writes overlapped
            // or overtook one another.
            writer.Enqueue(async _ => { await Task.Delay(50); threads.Add(Environment.CurrentManagedThreadId); done.Enqueue("slow first"); });
            writer.Enqueue(_ => throw new InvalidOperationException("refused"));
            writer.Enqueue(token => Task.Delay(Timeout.Infinite, token)); // never answers: cancelled after 200 ms
            // Comes after a write that throws and one that never ends; that it runs at all shows
            // that neither stops the queue.
            writer.Enqueue(_ => { threads.Add(Environment.CurrentManagedThreadId); done.Enqueue("last"); return Task.CompletedTask; });
            // Blocks until the queue has been worked through, so the records below are complete.
            writer.Flush();
        }
        Assert.Equal(["slow first", "last"], done);
        Assert.DoesNotContain(caller, threads);
        // Errors arrive in queue order. The second is checked by base type, because a cancelled
        // Task.Delay throws TaskCanceledException, which derives from it.
        Assert.Collection(errors, e => Assert.Equal("refused", e.Message), e => Assert.IsAssignableFrom<OperationCanceledException>(e));
    }
}
