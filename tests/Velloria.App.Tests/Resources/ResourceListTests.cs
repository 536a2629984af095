/*
 * Checks how the resource list is found, copied, parsed and kept, and how its entries behave.
 * LoadLocalResourceList answers from memory if it can, otherwise from the persistent copy or the
 * shipped list, and on a first start it stores the shipped text as the persistent copy.
 * GetResourseItemList turns the JSON text into entries and drops those whose paths leave the data
 * folders. The tests place lists with Ship, read results in the callback, which runs before the
 * call returns, and use ResourceManager.Reset to act as a new run.
 */
using System.Text.Json;
using Velloria.App.Diag;
using Velloria.App.Resources;
using Velloria.App.Tests.Support;
using Velloria.Engine.Bundles;
using Velloria.Engine.Logging;

namespace Velloria.App.Tests.Resources;

public class ResourceListTests
{
    /// <summary>
    /// Used under the shipped folder and the persistent folder alike, so both copies of the list
    /// share this relative path.
    /// </summary>
    private const string ListPath = "ResourseManager/Config/ResourseListInfo.json";

    /// <summary>
    /// Built to show the parsing rules: the dependences stand last although they must come out
    /// first, "Unknown" has to be ignored, and item 302 leaves out optional keys so that its
    /// defaults can be checked.
    /// </summary>
    private const string List = """
        {
          "ResourceItemList": [
            { "ID": "301", "ResourceName": "Lantern", "Path": "Bundles/lantern.bundle", "Length": 120, "MD5": "aa", "LastWriteTime": "today",
              "SubAsset": [ "Bundles/shared.bundle" ], "Unknown": 5 },
            { "ID": "302", "ResourceName": "Bench", "Path": "Bundles/bench.bundle" }
          ],
          "DependenceResourceItemList": [
            { "ID": "300", "ResourceName": "Shared", "Path": "Bundles/shared.bundle" }
          ]
        }
        """;

    /// <summary>
    /// Creates the folder when needed and overwrites an earlier list, so a test can ship a broken
    /// text first and a good one later. The file is written without a byte order mark.
    /// </summary>
    private static void Ship(ShippedDataFolder shipped, string text)
    {
        var file = Path.Combine(shipped.StreamingDataPath, ListPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void The_first_start_copies_the_shipped_list_and_later_calls_answer_from_memory()
    {
        using var shipped = new ShippedDataFolder();
        using var engine = new TestEngine(programDir: shipped.ProgramDir);
        GameDebug.isPrintDebugInfo = GameDebug.isPrintResDebugInfo = true;
        Ship(shipped, List);
        var manager = ResourceManager.Instance;

        List<ResourseItemInfo>? first = null;
        // On success the error is the empty string, not null.
        manager.LoadLocalResourceList((ok, error, list) => { Assert.True(ok); Assert.Equal(string.Empty, error); first = list; });
        Assert.Equal(new[] { "300", "301", "302" }, first!.Select(e => e.ResourceID)); // dependences first, whatever the file's order
        Assert.Contains("Use StreamingAssets ResourceTable!", engine.Log.Messages);
        Assert.Contains("第一次启动游戏，初始化保存资源列表", engine.Log.Messages);
        var copy = manager.IOService.CreateFullPersistentFilePath(ListPath);
        var bytes = File.ReadAllBytes(copy);
        // The copy starts with a mark although the shipped file has none. The next line still
        // finds them equal because ReadAllText strips the mark, so the texts are compared and not
        // the bytes.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal(File.ReadAllText(Path.Combine(shipped.StreamingDataPath, ListPath)), File.ReadAllText(copy));

        // The same run answers from memory, even with both files gone.
        File.Delete(copy);
        File.Delete(Path.Combine(shipped.StreamingDataPath, ListPath));
        List<ResourseItemInfo>? second = null;
        manager.LoadLocalResourceList((_, _, list) => second = list);
        // Later callers get the very same list object, so a change one of them makes to it is seen
        // by the others.
        Assert.Same(first, second);

        // The next run reads the persistent copy.
        manager.IOService.WriteAllTextToPersistentFile(ListPath, List);
        // Drops the manager and with it the list in memory, while the files stay. The shipped list
        // was deleted above, so the persistent copy is the one source left.
        ResourceManager.Reset();
        // The first run's messages would otherwise break the check below that no first-start line
        // is logged.
        engine.Log.Clear();
        ResourceManager.Instance.LoadLocalResourceList((ok, _, list) => Assert.Equal(3, list!.Count));
        Assert.Contains("Use Persistent ResourceTable!", engine.Log.Messages);
        Assert.DoesNotContain("第一次启动游戏，初始化保存资源列表", engine.Log.Messages);
    }

    [Fact]
    public void Entries_carry_the_items_values_and_defaults()
    {
        using var engine = new TestEngine();
        // The text starts with a byte order mark, which JSON does not allow, so it has to be taken
        // off before parsing.
        var entries = ResourceManager.Instance.GetResourseItemList("\uFEFF" + List);
        var shared = entries[0];
        var lantern = entries[1];
        var bench = entries[2];
        Assert.True(shared.IsDependence);
        Assert.False(lantern.IsDependence);
        Assert.Equal(("Lantern", "Bundles/lantern.bundle", 120, "aa", "today"), (lantern.ResourceName, lantern.ResoursePath, lantern.ResourceLength, lantern.MD5, lantern.LastWriteTime));
        Assert.Equal(new[] { "Bundles/shared.bundle" }, lantern.SubAssets);
        Assert.Empty(bench.SubAssets); // no "SubAsset" key
        // An entry that says nothing about pooling stays out of the pool, with sizes 4 and 8
        // ready, unloads automatically and counts as not loaded.
        Assert.Equal((false, 4, 8, true, AssetLoadState.NotLoad), (bench.IsInObjectPool, bench.ObjectPoolMinSize, bench.ObjectPoolMaxSize, bench.IsAutoUnloadAssetbundleFalse, bench.CurAssetLoadState));
        Assert.Equal("ResourseManager/ResourceList/Bundles/bench.bundle", bench.ResourseRelativePath);
        // Set after the entries were built, which shows that the web path is put together when it
        // is read: base address, slash, relative path.
        ResourceManager.ResourseServerBaseAddress = "http://res.example/v1";
        Assert.Equal("http://res.example/v1/ResourseManager/ResourceList/Bundles/bench.bundle", bench.ResourseWebPath);
        // The address is static and would otherwise leak into tests that run later.
        ResourceManager.ResourseServerBaseAddress = string.Empty;
        // With neither list in the JSON the result is empty, not null.
        Assert.Empty(ResourceManager.Instance.GetResourseItemList("{}"));
    }

    [Fact]
    public void A_list_that_does_not_read_raises_and_nothing_is_kept_or_written()
    {
        using var shipped = new ShippedDataFolder();
        using var engine = new TestEngine(programDir: shipped.ProgramDir);
        GameDebug.isPrintDebugInfo = true;

        // Neither copy: failure, logged, and the next call tries again.
        (bool Ok, List<ResourseItemInfo>? List)? got = null;
        ResourceManager.Instance.LoadLocalResourceList((ok, _, list) => got = (ok, list));
        Assert.Equal((false, (List<ResourseItemInfo>?)null), got);
        Assert.Contains("加载ResourseListInfo.json，失败", engine.Log.Messages);

        // The ID is a number where a string is expected, so parsing raises. The exception reaches
        // the caller and the callback stays uncalled; Assert.Fail inside it would raise another
        // type and fail the test.
        Ship(shipped, """{ "ResourceItemList": [ { "ID": 301, "Path": "Bundles/a.bundle" } ] }""");
        Assert.Throws<JsonException>(() => ResourceManager.Instance.LoadLocalResourceList((_, _, _) => Assert.Fail("no answer")));
        // The text is parsed before it is stored. A broken copy left here would be waiting for the
        // next run.
        Assert.False(ResourceManager.Instance.IOService.IsPersistentFileExist(ListPath));

        // The same manager succeeds once the shipped file is mended, so neither the earlier
        // failure nor the exception was remembered.
        Ship(shipped, List);
        ResourceManager.Instance.LoadLocalResourceList((ok, _, list) => got = (ok, list));
        Assert.True(got!.Value.Ok);
    }

    /// <summary>
    /// Covers climbing at once, climbing after a harmless first folder ("Bundles/../../" ends one
    /// level above the start), rooted paths, a drive letter, backslashes and the empty path. The
    /// Windows forms have to be refused on other systems as well.
    /// </summary>
    [Theory]
    [InlineData("../../outside.bundle")]
    [InlineData("Bundles/../../outside.bundle")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("Bundles\\..\\..\\x.bundle")]
    [InlineData("")]
    public void An_entry_whose_path_leaves_the_data_folders_is_refused_and_logged(string path)
    {
        using var engine = new TestEngine();
        // The bad path is used once as an entry's own path and once as a sub-asset of an otherwise
        // good entry; entry 3 shows that the rest of the list survives.
        var json = JsonSerializer.Serialize(new
        {
            ResourceItemList = new object[]
            {
                new { ID = "1", Path = path },
                new { ID = "2", Path = "Bundles/ok.bundle", SubAsset = new[] { path } },
                new { ID = "3", Path = "Bundles/fine.bundle" },
            },
        });
        var entries = ResourceManager.Instance.GetResourseItemList(json);
        Assert.Equal(new[] { "3" }, entries.Select(e => e.ResourceID));
        var refused = engine.Log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains("leaves the data folders", StringComparison.Ordinal)).ToList();
        // One error per refused entry. Entry 2 goes as a whole, not just its bad sub-asset.
        Assert.Equal(2, refused.Count);
    }

    [Fact]
    public void Entry_rules_the_auto_unload_mark_the_state_read_and_sameness()
    {
        using var engine = new TestEngine();
        var entry = new ResourseItemInfo { ResourceID = "5", MD5 = "m", ResoursePath = "Bundles/x.bundle" };
        // Through this method false sticks: the mark starts as true, becomes false here, and the
        // following true is ignored.
        entry.SetIsAutoUnloadAssetbundleFalse(false);
        entry.SetIsAutoUnloadAssetbundleFalse(true);
        Assert.False(entry.IsAutoUnloadAssetbundleFalse);
        entry.IsAutoUnloadAssetbundleFalse = true; // the plain setter writes any value
        Assert.True(entry.IsAutoUnloadAssetbundleFalse);

        // Returns the entry itself, so calls can be chained; while retained, the entry may not be
        // unloaded.
        Assert.Same(entry, entry.BeginRetain());
        Assert.False(entry.IsCanUnload());

        // Loaded, but its bundle was unloaded elsewhere: reads NotLoad, and keeps reading it.
        var bundle = engine.Context.Bundles.TryDecode(BundleArchive.Pack("x", "Notes/a", [new("Notes/a.txt", [65])]))!;
        entry.AssetBundle = bundle;
        entry.CurAssetLoadState = AssetLoadState.Loaded;
        Assert.Equal(AssetLoadState.Loaded, entry.CurAssetLoadState);
        // Unloads the bundle behind the entry's back: the entry still refers to it and has Loaded
        // stored, so reading the state has to look at the bundle.
        bundle.Unload(false);
        Assert.Equal(AssetLoadState.NotLoad, entry.CurAssetLoadState);
        // A live bundle is put back to tell a stored state from a computed one: were Loaded still
        // stored, the next read would give Loaded again.
        entry.AssetBundle = engine.Context.Bundles.TryDecode(BundleArchive.Pack("x", "Notes/a", [new("Notes/a.txt", [65])]));
        Assert.Equal(AssetLoadState.NotLoad, entry.CurAssetLoadState); // the NotLoad read was stored
        entry.CurAssetLoadState = AssetLoadState.Loading;
        entry.AssetBundle = null;
        Assert.Equal(AssetLoadState.Loading, entry.CurAssetLoadState); // a load under way stands without a bundle

        var twin = new ResourseItemInfo { ResourceID = "5", MD5 = "m", ResoursePath = "Bundles/x.bundle" };
        Assert.True(entry.IsSame(twin));
        Assert.False(entry.IsSame(new ResourseItemInfo { ResourceID = "5", MD5 = "M" }));
        Assert.False(entry.IsSame(null));
        var comparer = new ResourseItemInfoEqualityComparer();
        Assert.True(comparer.Equals(entry, twin));
        Assert.True(comparer.Equals(null, null));
        Assert.False(comparer.Equals(entry, null));
        Assert.Equal(0, comparer.GetHashCode(null));
        // Entries that compare equal must have equal hash codes, or a hash set or dictionary using
        // this comparer would miss them.
        Assert.Equal(comparer.GetHashCode(entry), comparer.GetHashCode(twin));
    }
}
