/*
 * Runs the resource manager's bundle loading against real files in a booted test engine. A queued
 * load takes three steps: addResourseLoadingQueue lists an entry with its dependences,
 * loadResourceFromDisk starts what can start, and stepped frames finish the reads and run the
 * callbacks. The tests follow entries through their load states, from NotLoad to Loaded and back
 * on release, and check the order of answers and who keeps a dependence alive. Others go past the
 * queue to direct loads, downloads and address building. Tests that need bundles call PackBundles
 * first, because Entry looks them up in the packed resource list.
 */
using System.Diagnostics;
using System.Text;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Resources;
using Velloria.App.Tests.Support;
using Velloria.BundlePack;
using Velloria.Engine;
using Velloria.Engine.Bundles;
using Velloria.Engine.Platform;
using Velloria.Engine.Resources;

namespace Velloria.App.Tests.Resources;

/// <summary>The bundle queue over real bundle files, packed by the packer into the shipped-data folder of a booted app.</summary>
public sealed class BundleQueueTests : IDisposable
{
    /// <summary>
    /// Created before the engine, which is given its program folder at construction.
    /// </summary>
    private readonly ShippedDataFolder _shipped = new();
    private readonly TestEngine _engine;

    public BundleQueueTests()
    {
        // The engine has to boot and run one frame before a test touches ResourceManager.Instance.
        // The folder holds no packed bundles yet at this point; each test packs its own
        // afterwards.
        _engine = new TestEngine(programDir: _shipped.ProgramDir);
        _engine.Boot();
        _engine.Host.Step();
    }

    /// <summary>
    /// Read anew at each use instead of being kept in a field, so the tests go through whatever
    /// instance the booted app currently has.
    /// </summary>
    private static ResourceManager Manager => ResourceManager.Instance;

    public void Dispose()
    {
        // The engine goes first, since it works on files inside the shipped folder.
        _engine.Dispose();
        _shipped.Dispose();
    }

    /// <summary>
    /// Packs bundles: "shared" (a dependence, a text), "a" and "c" (which depend on it) and "b" (alone),
    /// each with an object template named after it as main asset.
    /// </summary>
    private void PackBundles()
    {
        var source = Path.Combine(_shipped.ProgramDir, "bundle-source");
        Directory.CreateDirectory(Path.Combine(source, "Props"));
        File.WriteAllText(Path.Combine(source, "Props", "shared.txt"), "shared text");
        var plan = new PackPlan();
        // The id 300 is used directly by the report-line test. Dependence = true marks the bundle
        // as one that others hold, which decides when it may be released.
        plan.Bundles.Add(new BundlePlan { Id = "300", Name = "shared", Path = "Bundles/shared.bundle", MainAsset = "Props/shared", Files = { "Props/shared.txt" }, Dependence = true });
        var id = 301;
        foreach (var name in new[] { "a", "b", "c" })
        {
            File.WriteAllText(Path.Combine(source, "Props", name + ".template.json"), "{ \"name\": \"" + name + "\", \"children\": [ { \"name\": \"Part\" } ] }");
            // The loop gives a, b and c the ids 301, 302 and 303. The main asset is named without
            // its ending: the file "Props/a.template.json" becomes "Props/a".
            var bundle = new BundlePlan { Id = (id++).ToString(System.Globalization.CultureInfo.InvariantCulture), Name = name, Path = "Bundles/" + name + ".bundle", MainAsset = "Props/" + name, Files = { "Props/" + name + ".template.json" } };
            // b lists no dependence, so it can start at once while a and c must wait for shared;
            // the ordering test rests on this difference.
            if (name != "b") bundle.SubAssets.Add("Bundles/shared.bundle");
            plan.Bundles.Add(bundle);
        }
        BundlePacker.Pack(source, _shipped.StreamingDataPath, plan);
    }

    private ResourseItemInfo Entry(string name)
    {
        ResourseItemInfo? found = null;
        // The callback must have run by the time the call returns, as found is handed back
        // straight away. Single throws if the path is missing or listed twice. The entries are
        // live: the state read through Entry("shared") changes even though a test queued only a.
        Manager.LoadLocalResourceList((_, _, list) => found = list!.Single(e => e.ResoursePath == "Bundles/" + name + ".bundle"));
        return found!;
    }

    /// <summary>Steps frames (the files are read on worker threads) until the condition holds.</summary>
    private void StepUntil(Func<bool> condition) => _engine.StepUntil("the bundles", condition);

    /// <summary>
    /// Answers follow the order of the requests, not the order in which files are ready: a is asked
    /// for first but needs shared, so b has to wait for it.
    /// </summary>
    [Fact]
    public void Requests_are_answered_strictly_in_request_order_even_when_a_later_bundle_is_ready_first()
    {
        PackBundles();
        var answers = new List<(string Name, long Frame)>();
        var bReadyBeforeAAnswered = false;
        var a = Entry("a");
        var b = Entry("b");
        Manager.addResourseLoadingQueue(a, null, ok => { Assert.True(ok); answers.Add(("a", _engine.Context.Time.FrameCount)); });
        Manager.addResourseLoadingQueue(b, null, ok => { Assert.True(ok); answers.Add(("b", _engine.Context.Time.FrameCount)); });
        // Queueing a also lists its dependence, directly behind it and ahead of b. Listing alone
        // starts nothing, so all three entries are still NotLoad.
        Assert.Equal(new[] { "Bundles/a.bundle", "Bundles/shared.bundle", "Bundles/b.bundle" }, Manager._loadingResourseItemList.Select(e => e.ResoursePath));
        Assert.All(Manager._loadingResourseItemList, e => Assert.Equal(AssetLoadState.NotLoad, e.CurAssetLoadState));

        Manager.loadResourceFromDisk();
        // a waits for its dependency; the dependency and b start at once.
        Assert.Equal((AssetLoadState.NotLoad, AssetLoadState.Loading, AssetLoadState.Loading), (a.CurAssetLoadState, Entry("shared").CurAssetLoadState, b.CurAssetLoadState));

        // Both files are read on worker threads while no frame runs, so the frame that finishes the
        // dependency (and starts a) also finishes b: b is ready well before a can be.
        _engine.AwaitPending();
        StepUntil(() =>
        {
            // The condition doubles as an observer between frames. b has to be caught in
            // LoadSuccessWaitCallback before any answer arrives, because that state is gone once
            // its callback has run and it is Loaded.
            if (answers.Count == 0 && b.CurAssetLoadState == AssetLoadState.LoadSuccessWaitCallback) bReadyBeforeAAnswered = true;
            return answers.Count == 2;
        });
        Assert.True(bReadyBeforeAAnswered);
        Assert.Equal(new[] { "a", "b" }, answers.Select(x => x.Name));
        Assert.Equal(answers[0].Frame, answers[1].Frame); // both in the pass that finished a
        Assert.All(Manager._loadingResourseItemList, e => Assert.Equal(AssetLoadState.Loaded, e.CurAssetLoadState));
        Assert.Empty(Manager.WaitingRequests);

        // The entry holds the bundle, whose main asset is its template.
        Assert.Equal("a", Assert.IsType<GameObject>(a.AssetBundle!.MainAsset).Name);
    }

    /// <summary>
    /// Being loaded already does not bring an immediate answer: the second request for a stays
    /// waiting until the load of b finishes and the waiting requests are gone through again.
    /// </summary>
    [Fact]
    public void A_request_for_an_entry_already_listed_waits_until_some_later_load_completes()
    {
        PackBundles();
        var a = Entry("a");
        var answered = new List<string>();
        Manager.addResourseLoadingQueue(a, null, _ => answered.Add("a1"));
        Manager.loadResourceFromDisk();
        StepUntil(() => answered.Count == 1);

        Manager.addResourseLoadingQueue(a, null, _ => answered.Add("a2"));
        Manager.loadResourceFromDisk(); // nothing may begin: a is loaded
        Assert.DoesNotContain(Manager._loadingResourseItemList, e => e.CurAssetLoadState == AssetLoadState.Loading);
        // A few extra frames give a premature "a2" the chance to show itself.
        for (var i = 0; i < 5; i++) _engine.Host.Step();
        Assert.Equal(new[] { "a1" }, answered);

        Manager.addResourseLoadingQueue(Entry("b"), null, _ => answered.Add("b"));
        Manager.loadResourceFromDisk();
        StepUntil(() => answered.Count == 3);
        // "a2" comes before "b" although b's load set it off, because it was requested earlier.
        Assert.Equal(new[] { "a1", "a2", "b" }, answered);
    }

    /// <summary>
    /// Both a and c hold shared: releasing a leaves one holder and shared stays Loaded, releasing c
    /// leaves none and shared goes with it.
    /// </summary>
    [Fact]
    public void A_dependence_listed_by_two_entries_stays_until_the_second_is_released()
    {
        PackBundles();
        var done = 0;
        var (a, c, shared) = (Entry("a"), Entry("c"), Entry("shared"));
        Manager.addResourseLoadingQueue(a, null, _ => done++);
        Manager.addResourseLoadingQueue(c, null, _ => done++);
        Manager.loadResourceFromDisk();
        StepUntil(() => done == 2);
        // Kept in a local because the check after the release needs the object itself, not the
        // entry's way to it.
        var template = (GameObject)a.AssetBundle!.MainAsset!;

        // With true, the objects taken from the bundle are destroyed along with it, which the
        // template shows below.
        Manager.UnloadResource("Bundles/a.bundle", true);
        Assert.Equal(AssetLoadState.NotLoad, a.CurAssetLoadState);
        Assert.True(template.IsDestroyed); // released with its objects
        Assert.Equal(AssetLoadState.Loaded, shared.CurAssetLoadState);
        Assert.Contains(shared, Manager._loadingResourseItemList);

        Manager.UnloadResource("Bundles/c.bundle", false);
        // One call for c empties the whole list, since shared lost its last holder.
        Assert.Empty(Manager._loadingResourseItemList);
        Assert.Equal(AssetLoadState.NotLoad, shared.CurAssetLoadState);
    }

    [Fact]
    public void The_keep_objects_release_skips_pooled_retained_dependence_and_marked_entries()
    {
        PackBundles();
        var done = 0;
        var (a, b, c) = (Entry("a"), Entry("b"), Entry("c"));
        foreach (var e in new[] { a, b, c }) Manager.addResourseLoadingQueue(e, null, _ => done++);
        Manager.loadResourceFromDisk();
        StepUntil(() => done == 3);
        // Each entry gets a different reason to stay: a is pooled, b is retained and c is marked
        // as not to be released automatically. The fourth, shared, stays as a dependence.
        a.IsInObjectPool = true;
        b.BeginRetain();
        c.SetIsAutoUnloadAssetbundleFalse(false);
        // ToList takes a snapshot; the live list compared with itself would match whatever the
        // release did.
        var before = Manager._loadingResourseItemList.ToList();

        Manager.UnloadCurAssetBundleFalse();
        Assert.Equal(before, Manager._loadingResourseItemList);
        Assert.All(before, e => Assert.Equal(AssetLoadState.Loaded, e.CurAssetLoadState));

        // Unmarked again, c goes with the dependency only it still holds; the objects taken from it stay.
        var template = (GameObject)c.AssetBundle!.MainAsset!;
        a.IsInObjectPool = false;
        c.IsAutoUnloadAssetbundleFalse = true;
        // a has lost its pool mark too, so this call releases a and c together, and shared has no
        // holder left. b remains because its BeginRetain has not been ended.
        Manager.UnloadCurAssetBundleFalse();
        Assert.Equal(new[] { "Bundles/b.bundle" }, Manager._loadingResourseItemList.Select(e => e.ResoursePath));
        Assert.False(template.IsDestroyed);

        // Releasing everything leaves only what is retained.
        Manager.UnloadResource();
        Assert.Equal(new[] { b }, Manager._loadingResourseItemList);
    }

    [Fact]
    public void A_bundle_in_the_persistent_folder_is_preferred_and_a_crafted_path_is_never_read()
    {
        PackBundles();
        GameDebug.isPrintDebugInfo = true;
        var b = Entry("b");
        // The persistent copy holds a text, while the shipped b holds an object template, so the
        // type and content of the main asset tell which of the two was read.
        var own = BundleArchive.Pack("b-local", "Notes/local", [new("Notes/local.txt", Encoding.UTF8.GetBytes("persistent copy"))]);
        // Saved under the entry's own relative path, which is where IsLocalExist and the loader
        // look for it.
        Manager.IOService.SavePersistentFile(b.ResourseRelativePath, own);
        Assert.True(b.IsLocalExist());
        object? main = null;
        Manager.addResourseLoadingQueue(b, null, _ => main = b.AssetBundle!.MainAsset);
        Manager.loadResourceFromDisk();
        StepUntil(() => main is not null);
        Assert.Equal("persistent copy", Assert.IsType<TextAsset>(main).Text);

        // An entry made in code with an escaping path is refused by the bundle service itself.
        var secret = Path.Combine(_engine.DataDir, "secret.bundle");
        // The file holds the same valid bundle that loaded above. A failure below therefore comes
        // from the path and not from unreadable content.
        File.WriteAllBytes(secret, own);
        (bool Ok, string Error, AssetBundle? Bundle)? got = null;
        Manager.WWWSerivce.LoadStreamingAssetsBundle(new ResourseItemInfo { ResoursePath = "../../../" + secret }, (ok, e, bundle) => got = (ok, e, bundle));
        // The answer is read without stepping a frame: the refusal reaches the callback during the
        // call itself.
        Assert.False(got!.Value.Ok);
        Assert.Null(got.Value.Bundle);
        Manager.WWWSerivce.LoadPersistentAssetBundle(new ResourseItemInfo { ResoursePath = secret }, (ok, e, bundle) => got = (ok, e, bundle));
        Assert.False(got!.Value.Ok);

        // Asking for ids or paths the list does not hold logs and never answers.
        Manager.LoadAssetBundle(999, (_, _, _) => Assert.Fail("no answer"));
        Assert.Contains("ResourceManager.LoadAssetBundle  找不到加ResId = 999 的本地资源信息", _engine.Log.Messages);
        Manager.LoadAssetBundle(new ResourseItemInfo { ResoursePath = "Bundles/none.bundle" }, (_, _, _) => Assert.Fail("no answer"));
        Assert.Contains("ResourceManager.LoadAssetBundle  找不到加ResPath = Bundles/none.bundle 的本地资源信息", _engine.Log.Messages);
    }

    /// <summary>
    /// Four runs cross the place of the bad file, persistent or shipped, with the report switch on
    /// or off.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Bytes_that_are_no_bundle_load_as_success_without_a_bundle(bool persistent, bool reportSwitch)
    {
        PackBundles();
        GameDebug.isPrintDebugInfo = true;
        GameDebug.isPrintResDebugInfo = reportSwitch;
        var b = Entry("b");
        var junk = Encoding.UTF8.GetBytes("not a bundle at all");
        // A persistent file is preferred over the shipped one, so writing it is enough to be read.
        // For the shipped case the packed bundle is overwritten, which works only after
        // PackBundles has created it.
        if (persistent) Manager.IOService.SavePersistentFile(b.ResourseRelativePath, junk);
        else File.WriteAllBytes(Path.Combine(_shipped.StreamingDataPath, "Bundles", "b.bundle"), junk);

        (bool Ok, string Error, AssetBundle? Bundle)? got = null;
        Manager.LoadAssetBundle(b, (ok, e, bundle) => got = (ok, e, bundle));
        StepUntil(() => got is not null);
        // A direct load reports whether the bytes were read, not whether they made a bundle: Ok is
        // true, the error is empty and the bundle is null. Callers must check the bundle as well
        // as Ok.
        Assert.Equal((true, string.Empty, (AssetBundle?)null), got!.Value);
        Assert.Equal(reportSwitch ? 1 : 0, _engine.Log.Messages.Count(m => m.StartsWith("开始加载文件：", StringComparison.Ordinal)));
        if (reportSwitch)
        {
            // The four report lines are expected next to each other, starting with the first
            // "开始加载文件：" line.
            var lines = _engine.Log.Messages.SkipWhile(m => !m.StartsWith("开始加载文件：", StringComparison.Ordinal)).Take(4).ToList();
            Assert.Equal(persistent, lines[0].StartsWith("开始加载文件：file://", StringComparison.Ordinal)); // shipped files are read by plain path
            if (persistent) Assert.StartsWith("解密完成，耗时", lines[2]);
            else Assert.Equal("资源没有加密，跳过解密！", lines[2]);
            Assert.StartsWith("构造assetBundle 完成，耗时：", lines[3]); // no bundle, so no main asset to name
        }

        // In the queue such an entry is a failed load: logged, left Loading, and not started again.
        var answered = false;
        // The direct load above did not go through the queue, so the queue now starts a load of
        // its own for the same entry and judges it by the missing bundle.
        Manager.addResourseLoadingQueue(b, null, _ => answered = true);
        Manager.loadResourceFromDisk();
        StepUntil(() => _engine.Log.Messages.Any(m => m.StartsWith("加载资源失败：Bundles/b.bundle  ", StringComparison.Ordinal)));
        // A second start would show in these frames as another failure line or as a late answer.
        for (var i = 0; i < 5; i++) _engine.Host.Step();
        Assert.Equal(AssetLoadState.Loading, b.CurAssetLoadState);
        Assert.False(answered);
        Assert.Single(_engine.Log.Messages, m => m.StartsWith("加载资源失败：", StringComparison.Ordinal));
    }

    /// <summary>
    /// The text bundle shared is loaded by its id, 300, and the lines must appear in the order
    /// start, file read, decryption skipped, bundle built.
    /// </summary>
    [Fact]
    public void A_shipped_bundle_load_writes_its_four_report_lines_with_the_switch_on()
    {
        PackBundles();
        GameDebug.isPrintDebugInfo = GameDebug.isPrintResDebugInfo = true;
        (bool Ok, string Error, AssetBundle? Bundle)? got = null;
        Manager.LoadAssetBundle(300, (ok, e, bundle) => got = (ok, e, bundle));
        StepUntil(() => got is not null);
        Assert.Equal("shared text", Assert.IsType<TextAsset>(got!.Value.Bundle!.MainAsset).Text);
        var lines = _engine.Log.Messages.SkipWhile(m => !m.StartsWith("开始加载文件：", StringComparison.Ordinal)).Take(4).ToList();
        // The logged path uses forward slashes on every platform, so the expected path is brought
        // to the same form.
        Assert.Equal("开始加载文件：" + Path.Combine(_shipped.StreamingDataPath, "Bundles/shared.bundle").Replace('\\', '/'), lines[0]);
        Assert.StartsWith("加载文件完成，耗时:", lines[1]);
        // The length in the report is checked against the size of the packed file on disk, and the
        // last line names the type of the main asset.
        Assert.EndsWith("文件bytes length:" + new FileInfo(Path.Combine(_shipped.StreamingDataPath, "Bundles", "shared.bundle")).Length, lines[1]);
        Assert.Equal("资源没有加密，跳过解密！", lines[2]);
        Assert.StartsWith("构造assetBundle (TextAsset)完成，耗时：", lines[3]);
    }

    [Fact]
    public void Downloads_escape_their_address_and_stop_once_the_root_component_is_gone()
    {
        GameDebug.isPrintDebugInfo = true;
        var folder = Path.Combine(_engine.DataDir, "with space");
        Directory.CreateDirectory(folder);
        // FF FE is the byte order mark of little-endian UTF-16. Despite the name LoadUTF8String,
        // the mark decides the decoding and the result is "hi", without the mark.
        File.WriteAllBytes(Path.Combine(_engine.DataDir, "u16.txt"), [0xFF, 0xFE, (byte)'h', 0, (byte)'i', 0]);

        LoadStringResult? text = null;
        Manager.WWWSerivce.LoadUTF8String("file://" + Path.Combine(_engine.DataDir, "u16.txt"), r => text = r);
        StepUntil(() => text is not null);
        Assert.Equal((true, "hi"), (text!.Value.IsSuccess, text.Value.Text));

        // The space is percent-encoded, so the file in "with space" is not the one asked for.
        File.WriteAllBytes(Path.Combine(folder, "x.bin"), [1]);
        LoadBytesResult? bytes = null;
        Manager.WWWSerivce.LoadBytes("file://" + Path.Combine(folder, "x.bin"), r => bytes = r, null);
        StepUntil(() => bytes is not null);
        Assert.False(bytes!.Value.IsSuccess);
        Assert.Contains("with%20space", bytes.Value.ErrorText);
        // A space becomes %20 and 玫 its three UTF-8 bytes E7 8E AB, while the ready-made %25 is
        // not escaped again to %2525 and the separators of the query stay as they are.
        Assert.Equal("http://h/a%20b/%E7%8E%AB?x=1&y=%25", WWWSerivce.EscapeUri("http://h/a b/玫?x=1&y=%25"));

        // The step after Destroy lets the destruction take effect before the next download is
        // asked for.
        AppMain.Ins.GameObject.Destroy();
        _engine.Host.Step();
        var called = false;
        // With the root component gone the request is logged and dropped: the message is there at
        // once, and the callback does not run in the frames that follow.
        Manager.WWWSerivce.LoadBytes("file://" + Path.Combine(folder, "x.bin"), _ => called = true, null);
        Assert.Contains("download faild,MainEntry is destroyd!", _engine.Log.Messages);
        for (var i = 0; i < 5; i++) _engine.Host.Step();
        Assert.False(called);
    }

    /// <summary>
    /// The Windows editor counts as Windows just like the player; Linux and Android keep forward
    /// slashes.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, true)]
    [InlineData(RuntimePlatform.WindowsEditor, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.Android, false)]
    public void Persistent_bundle_addresses_use_backslashes_on_windows_only(RuntimePlatform platform, bool backslashes)
    {
        _engine.Context.Platform = new PlatformInfo(platform, false);
        // The given path ends in a slash but the expected address does not, so a trailing slash
        // has to be cut off.
        var url = WWWSerivce.CreateFullPersistentWWWPathForTest("ResourseManager/ResourceList/a.bundle/");
        var path = _engine.Context.Folders.PersistentDataPath + "/ResourseManager/ResourceList/a.bundle";
        Assert.Equal("file://" + (backslashes ? path.Replace('/', '\\') : path), url);
    }
}
