/*
 * Checks how files are written, read, listed and addressed, through the file service of
 * ResourceManager and the static helpers of GameHelper and AppCommon. Tests that touch folders or
 * the log open a TestEngine first; it supplies the folders, the platform and the log that the
 * assertions read. A typical test writes under a relative path, asks the service for the full path
 * or the content, and compares it with the bytes on disk. Failures are checked as carefully as
 * successes, because they come back in different shapes: a fixed text, null, false, an empty value
 * or an exception.
 */
using System.Text;
using Velloria.App.Diag;
using Velloria.App.Resources;
using Velloria.App.Tests.Support;
using Velloria.App.Util;
using Velloria.Engine.Platform;

namespace Velloria.App.Tests.Resources;

public class FileServiceTests
{
    /// <summary>
    /// Read at each access instead of being stored, so a call goes to the manager that is current
    /// at that moment; a stored service could outlive the manager it came from.
    /// </summary>
    private static IOService Files => ResourceManager.Instance.IOService;

    /// <summary>
    /// The folder is joined with a slash and then trailing slashes are cut: "a/b///" becomes folder
    /// + "/a/b". For the empty path the joining slash is itself a trailing one, so the bare folder
    /// is left.
    /// </summary>
    [Theory]
    [InlineData("a/b/", "/a/b")]
    [InlineData("a/b///", "/a/b")]
    [InlineData("", "")]
    [InlineData("x.json", "/x.json")]
    public void Persistent_paths_join_the_folder_and_lose_every_trailing_slash(string relative, string expectedTail)
    {
        using var engine = new TestEngine();
        Assert.Equal(engine.Context.Folders.PersistentDataPath + expectedTail, Files.CreateFullPersistentFilePath(relative));
    }

    [Fact]
    public void Shipped_paths_drop_one_leading_StreamingAssets_and_are_logged_on_the_engine_console()
    {
        using var engine = new TestEngine();
        var root = engine.Context.Folders.StreamingDataPath;
        Assert.Equal(root + "/a.json", Files.CreateFullStreamingFilePath("StreamingAssets/a.json"));
        Assert.Equal(root + "/a.json", Files.CreateFullStreamingFilePath("a.json"));
        // One prefix is dropped, not all of them, so a folder really named StreamingAssets inside
        // the shipped data can still be reached by writing the name twice.
        Assert.Equal(root + "/StreamingAssets/a.json", Files.CreateFullStreamingFilePath("StreamingAssets/StreamingAssets/a.json"));
        // The whole message has to match, including WWWPath, which differs from the name of the
        // method called. This test turns on no GameDebug switch before expecting the line.
        Assert.Contains("CreateFullStreamingWWWPath : " + root + "/a.json", engine.Log.Messages);
    }

    [Fact]
    public void Text_written_with_a_byte_order_mark_reads_back_as_written_and_missing_files_report_their_fixed_texts()
    {
        using var engine = new TestEngine();
        // The folders deep/er do not exist yet, so the write has to create them. The Chinese
        // characters take three bytes each in UTF-8 and would come back garbled from a wrong
        // encoding.
        Files.WriteAllTextToPersistentFile("deep/er/note.txt", "玫瑰 rose");
        var raw = File.ReadAllBytes(Files.CreateFullPersistentFilePath("deep/er/note.txt"));
        // Looks at the raw bytes, since the text read back below no longer shows whether a mark
        // was written.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, raw[..3]);

        LoadStringResult? got = null;
        // The result is read on the next line without waiting, so the callback has to run before
        // the call returns.
        Files.LoadPersistentFileText("deep/er/note.txt", r => got = r);
        Assert.Equal((true, (string?)null, "玫瑰 rose"), (got!.Value.IsSuccess, got.Value.ErrorText, got.Value.Text));

        // The variable still holds the success from above; if the callback did not run, the next
        // assertion would see that old result and fail.
        Files.LoadPersistentFileText("nothing.txt", r => got = r);
        Assert.Equal((false, "FileNotExist", (string?)null), (got!.Value.IsSuccess, got.Value.ErrorText, got.Value.Text));
        Files.LoadStreamingFileText("nothing.txt", r => got = r);
        Assert.Equal("FileNotExist", got!.Value.ErrorText);

        // Missing files are reported in three ways: text loads give "FileNotExist", persistent
        // buffers and pictures give this Chinese text, and a shipped buffer raises an exception.
        // Callers that compare the texts depend on the exact wording.
        Assert.Equal("文件不存在!", Files.LoadPersistentFileBuffer("nothing.bin").ErrorText);
        Assert.Null(Files.LoadPersistentFileBuffer("nothing.bin").Bytes);
        Assert.Equal("文件不存在!", Files.LoadPersistentImage("nothing.png").ErrorText);
        // This method is given a full path here, unlike the persistent loads, which take one
        // relative to the data folder.
        Assert.Throws<FileNotFoundException>(() => Files.LoadStreamingFileBuffer(Path.Combine(engine.DataDir, "nothing.bin")));
        // A result that was never filled in reads as a failure, not as a success with empty text.
        Assert.False(default(LoadStringResult).IsSuccess);
    }

    [Fact]
    public void Saving_replaces_a_file_and_any_bytes_make_a_picture_result()
    {
        using var engine = new TestEngine();
        // The longer content goes first: a save that did not shorten the file would leave 9, 2, 3,
        // 4, 5 instead of the single byte 9.
        Files.SavePersistentFile("pics/a.png", [1, 2, 3, 4, 5]);
        Files.SavePersistentFile("pics/a.png", [9]);
        Assert.Equal(new byte[] { 9 }, Files.LoadPersistentFileBuffer("pics/a.png").Bytes);

        // One byte 9 is no valid PNG, yet the result is a success with a texture. IsSuccess
        // therefore tells that the file was read, not that its content is a picture.
        var image = Files.LoadPersistentImage("pics/a.png");
        Assert.True(image.IsSuccess);
        Assert.NotNull(image.Texture2D);
        Assert.Null(image.ErrorText);

        Assert.True(Files.IsPersistentFileExist("pics/a.png"));
        Assert.False(Files.IsPersistentFileExist("pics")); // a folder is no file
        Files.RemovePersistentFile("pics/a.png");
        Files.RemovePersistentFile("pics/a.png"); // nothing to remove: no error
        Assert.False(Files.IsPersistentFileExist("pics/a.png"));
    }

    [Fact]
    public void Listing_walks_every_level_and_filters_by_the_lower_cased_extension()
    {
        using var engine = new TestEngine();
        foreach (var f in new[] { "l/A.PNG", "l/b.png", "l/sub/c.Png", "l/sub/d.txt", "l/sub/deeper/e" })
            Files.SavePersistentFile(f, [0]);

        var all = Files.LoadPersistentFiles("l");
        Assert.Equal(5, all.Count);
        // Returned paths use forward slashes on Windows too, so callers can compare or cut them in
        // one way.
        Assert.All(all, p => Assert.DoesNotContain('\\', p));

        // Sorts the bare file names, so the assertions do not depend on the order in which the
        // folders are walked.
        string Names(string[] filter) => string.Join(",", Files.LoadPersistentFiles("l", filter).Select(Path.GetFileName).Order());
        // The file's extension is lower-cased before the comparison: A.PNG and c.Png both count as
        // .png, while d.txt and the extensionless e drop out.
        Assert.Equal("A.PNG,b.png,c.Png", Names([".png"]));
        Assert.Equal(string.Empty, Names([".PNG"])); // a filter entry is compared as written
        Assert.Equal("A.PNG,b.png,c.Png,d.txt", Names([".png", ".txt"]));

        GameDebug.isPrintDebugInfo = GameDebug.isPrintResDebugInfo = true;
        // A missing folder gives an empty list and a log line, neither null nor an exception.
        Assert.Empty(Files.LoadPersistentFiles("missing"));
        Assert.Contains("Directory not found:" + Files.CreateFullPersistentFilePath("missing"), engine.Log.Messages);
    }

    [Fact]
    public void Clearing_local_assets_removes_the_settings_file_and_the_resource_list_copy()
    {
        using var engine = new TestEngine();
        GameDebug.isPrintDebugInfo = true;
        Files.SavePersistentFile("Setting/UserSettingInfo.bin", [1]);
        Files.WriteAllTextToPersistentFile("ResourseManager/Config/ResourseListInfo.json", "{}");
        // A neighbour in the same folder, there to show that clearing removes the named file and
        // does not sweep the whole Setting folder.
        Files.SavePersistentFile("Setting/other.bin", [1]);
        Files.ClearLocalAsset();
        Assert.False(Files.IsPersistentFileExist("Setting/UserSettingInfo.bin"));
        Assert.False(Files.IsPersistentFileExist("ResourseManager/Config/ResourseListInfo.json"));
        Assert.True(Files.IsPersistentFileExist("Setting/other.bin"));
        // Must match the logged text letter by letter, so the spelling here can change only
        // together with the message.
        Assert.Contains("Delete complate", engine.Log.Messages);
    }

    /// <summary>
    /// Both editors share one name, and LinuxPlayer answers with the name of the enum member
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, false, "Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, false, "IPhone")]
    [InlineData(RuntimePlatform.WindowsPlayer, false, "PC")]
    [InlineData(RuntimePlatform.WindowsEditor, true, "PCTest")]
    [InlineData(RuntimePlatform.OSXEditor, true, "PCTest")]
    [InlineData(RuntimePlatform.LinuxPlayer, false, "LinuxPlayer")]
    public void Platform_names(RuntimePlatform platform, bool editor, string expected)
    {
        using var engine = new TestEngine();
        engine.Context.Platform = new PlatformInfo(platform, editor);
        Assert.Equal(expected, Files.PlatformString);
        // Changing the platform after the first read shows that the answer is remembered: the
        // WindowsPlayer row must still say "PC" although the context now says Android.
        engine.Context.Platform = new PlatformInfo(RuntimePlatform.Android, false);
        Assert.Equal(expected, Files.PlatformString); // asked once, then kept
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "jar:file://", "!/assets/")]
    [InlineData(RuntimePlatform.IPhonePlayer, "file:///", "/Raw/")]
    [InlineData(RuntimePlatform.LinuxPlayer, "file:///", "/StreamingAssets/")]
    [InlineData(RuntimePlatform.WindowsPlayer, "file:///", "/StreamingAssets/")]
    public void Shipped_file_addresses_by_platform(RuntimePlatform platform, string prefix, string infix)
    {
        using var engine = new TestEngine();
        engine.Context.Platform = new PlatformInfo(platform, false);
        Assert.Equal(prefix, AppCommon.GetUrlPrefix());
        Assert.Equal(infix, GameHelper.GetStreamingAssetsPrefix());
        Assert.Equal(prefix + engine.Context.Folders.ApplicationDataPath + infix + "a/b.json", GameHelper.PrePathFixFroStreamingAssets("a/b.json"));
        Assert.Equal(AppCommon.PrePathFixFroStreamingAssets("x"), GameHelper.PrePathFixFroStreamingAssets("x"));
        // This prefix is a plain folder path with a closing slash and no scheme, so it suits file
        // calls rather than URL loading.
        Assert.Equal(engine.Context.Folders.StreamingDataPath + "/", GameHelper.GetStreamingAssetsPrefixPath());
    }

    /// <summary>
    /// The mark is skipped when the buffer has more than three bytes: four bytes EF BB BF 41 give
    /// "A", but the three bytes alone are decoded and give the character U+FEFF.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "\uFEFF")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x41 }, "A")]
    [InlineData(new byte[] { 0x41, 0x42 }, "AB")]
    [InlineData(new byte[0], "")]
    public void Utf8_text_skips_the_mark_only_in_buffers_longer_than_it(byte[] bytes, string expected) =>
        Assert.Equal(expected, GameHelper.GetUTF8String(bytes));

    [Fact]
    public void Helper_file_utilities_report_their_failures_and_move_files()
    {
        using var engine = new TestEngine();
        GameDebug.isPrintDebugInfo = true;
        Assert.Null(GameHelper.GetUTF8String(null));

        // A name without a folder part fails to save; the caller gets false and a log entry, not
        // an exception.
        Assert.False(GameHelper.SaveFile("bare-name.bin", [1]));
        Assert.Contains(engine.Log.Messages, m => m.StartsWith("file save error ", StringComparison.Ordinal));

        var a = Path.Combine(engine.DataDir, "h", "a.bin");
        var b = Path.Combine(engine.DataDir, "h", "b.bin");
        Assert.True(GameHelper.SaveFile(a, [1, 2]));
        // The target already exists with other content, so the rename below has to replace it;
        // bytes 1, 2 afterwards prove that it did.
        Assert.True(GameHelper.SaveFile(b, [7, 7, 7]));
        Assert.True(GameHelper.IsFileExist(a));
        GameHelper.RenameFile(a, b);
        Assert.False(File.Exists(a));
        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(b));
        // The source is gone after the first rename, so this one logs the missing file and returns
        // without raising.
        GameHelper.RenameFile(a, b);
        Assert.Contains("renamed former file doesn't exist " + a, engine.Log.Messages);

        var list = new List<string>();
        // The list passed in is filled and handed back as the same object. Finding b, which lies
        // in the subfolder h, shows that the walk goes below the top level.
        Assert.Same(list, GameHelper.GetAllFiles(engine.DataDir, ref list));
        Assert.Contains(b, list);

        // 4500 is no multiple of 1024 or 4096, so with such a buffer the last read is partial (404
        // bytes); a copy that wrote the full buffer each time would produce extra bytes.
        using var input = new MemoryStream(Enumerable.Range(0, 4500).Select(i => (byte)i).ToArray());
        using var output = new MemoryStream();
        GameHelper.CopyStream(input, output);
        Assert.Equal(input.ToArray(), output.ToArray());
    }

    [Fact]
    public void Reading_a_text_from_the_storage_path_joins_without_a_separator_and_fails_to_the_empty_text()
    {
        using var engine = new TestEngine();
        GameDebug.isPrintDebugInfo = true;
        // Has to be set before the first storage call, because the bridge handles are opened once.
        GameHelper.sm_storage_class = DesktopStorageService.ClassName;
        var storage = GameHelper.GetStoragePath();
        Assert.Equal(engine.Context.Folders.PersistentDataPath, storage);
        // The encoding adds no mark of its own, so the file holds exactly the one written in the
        // string; Encoding.UTF8 would put a second one in front.
        File.WriteAllText(storage + "/greeting.txt", "\uFEFFhello", new UTF8Encoding(false));
        // The leading slash is needed: path and name are joined as they are, and "greeting.txt"
        // would run into the last folder name.
        Assert.Equal("hello", GameHelper.LoadStringFromFile("/greeting.txt"));
        Assert.Equal(string.Empty, GameHelper.LoadStringFromFile("/missing.txt"));
        Assert.Contains("Load File Failed #/missing.txt", engine.Log.Messages);
    }
}
