/*
 * Builds the fixture for rose tests: a booted app whose resources hold a known gene table and tiny
 * models. The constructor puts these in before the launch, either through BootedApp on the
 * headless test engine or, when cameras are expected to draw, on an engine context it sets up
 * itself. Tests make roses with Rose, hand them to the app through Account, and read the result
 * under StageRoot. Disposing the stage ends the app and, for the drawn kind, removes its data
 * directory.
 */
using System.Text;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Templates;
using Velloria.Engine.Timing;

namespace Velloria.App.Tests.Roses;

/// <summary>
/// The booted app with a small gene table and small part models of its own: a stem with three attach
/// points, a petal part with two animators, three inner and four outer layer variants, a stamen part with
/// six variants, a leaf, and the seed, full-bloom ornament and icon rig at the resource table's paths.
/// Renderers start blue (0, 0, 1) so a colour that was not set shows.
/// </summary>
internal sealed class RoseStage : IDisposable
{
    /// <summary>Server gene indexes of a complete rose: stem 1, petals 2 (stamen row 102), colour 2 (D7263DFF), leaf 1.</summary>
    public const int Stem = 1, Petals = 2, Colour = 2, Leaf = 1;

    /// <summary>
    /// The content of gene row 1302 as fractions: 0xD7 is 215, so red is 215 / 255, about 0.843,
    /// and the alpha byte FF gives 1.
    /// </summary>
    public static readonly Color PetalColour = new(0xD7 / 255f, 0x26 / 255f, 0x3D / 255f, 1f);

    public static readonly Color Untouched = new(0, 0, 1, 1);

    /// <summary>The seed model stores a turn of 45° about y and a scale of 2.</summary>
    public static readonly System.Numerics.Quaternion SeedRotation = EulerAngles.ToQuaternion(new System.Numerics.Vector3(0, 45, 0));

    /// <summary>
    /// A server gene index becomes a row id, and Content followed by that id is the model's path:
    /// stem 1 is row 2001 and loads Test/Rose/Stem2001, petals 2 is row 1002. Stem 2 and petals 3
    /// have rows but no model, stem 3 has a model without a FlowerSetting, and colour 3 holds a
    /// text that is not hex. A new row needs a matching Put in PutParts if its model is to be
    /// found.
    /// </summary>
    private const string Genes = """
        <Config>
          <ConfigItem ID="102" Name="stamen" Type="stamenShape" Content="Test/Rose/Stamen"/>
          <ConfigItem ID="1002" Name="petals" Type="petalShape" Content="Test/Rose/Petal"/>
          <ConfigItem ID="1003" Name="petals without a model" Type="petalShape" Content="Test/Rose/Petal"/>
          <ConfigItem ID="1302" Name="scarlet" Type="petalColor" Content="D7263DFF"/>
          <ConfigItem ID="1303" Name="not a colour" Type="petalColor" Content="scarlet"/>
          <ConfigItem ID="2001" Name="stem" Type="scapeShape" Content="Test/Rose/Stem"/>
          <ConfigItem ID="2002" Name="stem without a model" Type="scapeShape" Content="Test/Rose/Stem"/>
          <ConfigItem ID="2003" Name="stem without settings" Type="scapeShape" Content="Test/Rose/Stem"/>
          <ConfigItem ID="3201" Name="leaf" Type="leafShape" Content="Test/Rose/Leaf"/>
        </Config>
        """;

    /// <summary>
    /// Two blue materials let a test see that the petal colour reaches the first and leaves the
    /// second alone.
    /// </summary>
    private const string Renderer = """{ "type": "SkinnedMeshRenderer", "Materials": [ { "colors": { "_Base_col": "#0000FFFF" } }, { "colors": { "_Base_col": "#0000FFFF" } } ] }""";

    /// <summary>
    /// With two dollar signs a doubled brace marks an insertion and a single one is JSON text, so
    /// closing braces in a row need a space between them.
    /// </summary>
    private static readonly string StemModel = $$"""
        { "name": "Stem",
          "components": [
            { "type": "FlowerSetting", "PetalTransform": { "ref": "Top" }, "LeftleafTransform": { "ref": "Left" }, "RightleafTransform": { "ref": "Right" } },
            {{Renderer}} ],
          "children": [ { "name": "Top", "position": [0, 40, 0] }, { "name": "Left", "position": [-3, 10, 0] }, { "name": "Right", "position": [3, 14, 0] } ] }
        """;

    private static readonly string BareStemModel = $$"""{ "name": "BareStem", "components": [ {{Renderer}} ] }""";

    /// <summary>
    /// The variants start switched off, so one that is on was chosen by the app. Renderers sit on
    /// Layer1 and on the first inner and fourth outer variant, the two that out-of-range counts
    /// clamp to.
    /// </summary>
    private static readonly string PetalModel = $$"""
        { "name": "Petals",
          "components": [ { "type": "FlowerSetting", "PetalsAnimators": [ { "ref": "Layer1" }, { "ref": "Layer2" } ],
                            "PetelInner": { "ref": "Inner" }, "PetalOuter": { "ref": "Outer" } } ],
          "children": [
            { "name": "Layer1", "components": [ { "type": "Animator" }, {{Renderer}} ] },
            { "name": "Layer2", "components": [ { "type": "Animator" } ] },
            { "name": "Inner", "children": [
              { "name": "I1", "active": false, "components": [ {{Renderer}} ] }, { "name": "I2", "active": false }, { "name": "I3", "active": false } ] },
            { "name": "Outer", "children": [
              { "name": "O1", "active": false }, { "name": "O2", "active": false }, { "name": "O3", "active": false },
              { "name": "O4", "active": false, "components": [ {{Renderer}} ] } ] } ] }
        """;

    /// <summary>
    /// S2 is the variant that petal gene 2 selects. It has its own renderer besides the one on the
    /// root, so the colour can be checked at both levels.
    /// </summary>
    private static readonly string StamenModel = $$"""
        { "name": "Stamen",
          "components": [ { "type": "FlowerSetting", "Stamen": { "ref": "Variants" } }, {{Renderer}} ],
          "children": [ { "name": "Variants", "children": [
            { "name": "S1", "active": false }, { "name": "S2", "active": false, "components": [ {{Renderer}} ] }, { "name": "S3", "active": false },
            { "name": "S4", "active": false }, { "name": "S5", "active": false }, { "name": "S6", "active": false } ] } ] }
        """;

    private static readonly string LeafModel = $$"""{ "name": "Leaf", "components": [ {{Renderer}} ] }""";

    /// <summary>
    /// The stored position and turn differ from those of a seed on show, so a test sees whether
    /// they were replaced; the scale of 2 is expected to stay.
    /// </summary>
    private const string SeedModel = """{ "name": "Seed", "position": [7, 7, 7], "rotation": [0, 45, 0], "scale": 2, "children": [ { "name": "Shell" } ] }""";

    private const string FullBloomModel = """{ "name": "FullBloom" }""";

    private const string IconRigModel = """
        { "name": "IconRig", "layer": "FlowerIcon",
          "components": [ { "type": "FlowerModel2UI", "FlowerRoot": { "ref": "Root" }, "MainCamera": { "ref": "Camera" } } ],
          "children": [
            { "name": "Camera", "layer": "FlowerIcon", "position": [0, 20, -100], "components": [ { "type": "Camera", "CullingMask": 256 } ] },
            { "name": "Root", "layer": "FlowerIcon" } ] }
        """;

    /// <summary>
    /// One of these two is set, depending on the constructor's drawn flag, and Dispose goes by _app
    /// to tell how the stage was built.
    /// </summary>
    private readonly BootedApp? _app;
    private readonly string? _drawnDataDir;

    /// <param name="drawn">
    /// Run on an engine that is not headless, as under a window, so cameras are expected to draw; the tests play
    /// the backend's part themselves (<see cref="Camera.MarkRendered"/>).
    /// </param>
    public RoseStage(bool drawn = false)
    {
        if (drawn)
        {
            _drawnDataDir = Path.Combine(Path.GetTempPath(), "velloria-test-" + Guid.NewGuid().ToString("N"));
            // The part models name component types from the engine and from the app, so both
            // assemblies are registered.
            var registry = new ComponentRegistry();
            registry.RegisterAssembly(typeof(Component).Assembly);
            registry.RegisterAssembly(typeof(AppMain).Assembly);
            Context = new EngineContext(
                new EngineSetup { DataDir = _drawnDataDir, ProgramDir = AppContext.BaseDirectory, Clock = Clock, LogToConsole = false, ExtraLogSinks = [Log] },
                registry);
            EngineContext.Current = Context;
            new AppSession(Context).Debug.isPrintDebugInfo = true;
            Host = new HeadlessHost(Context, Clock);
            // Comes before the launch, as beforeBoot arranges in the other branch, so the app
            // starts with the stage's gene table in place.
            PutParts(Context);
            AppLauncher.Launch(Context);
            return;
        }
        _app = new BootedApp(beforeBoot: engine => PutParts(engine.Context));
        Context = _app.Engine.Context;
        Host = _app.Engine.Host;
        // BootedApp has its own log and clock, which replace those made by the property
        // initialisers; otherwise Logged would search a sink that was not attached to this engine.
        Log = _app.Engine.Log;
        Clock = _app.Engine.Clock;
    }

    private static void PutParts(EngineContext context)
    {
        var r = context.Resources;
        Put(r, "Config/Table/FlowerGENE", "FlowerGENE.xml", Genes);
        Put(r, "Test/Rose/Stem2001", "Stem2001.template.json", StemModel);
        Put(r, "Test/Rose/Stem2003", "Stem2003.template.json", BareStemModel);
        Put(r, "Test/Rose/Petal1002", "Petal1002.template.json", PetalModel);
        Put(r, "Test/Rose/Stamen102", "Stamen102.template.json", StamenModel);
        Put(r, "Test/Rose/Leaf3201", "Leaf3201.template.json", LeafModel);
        // The resource table's seed (29), full-bloom ornament (25) and icon rig (9).
        Put(r, "Models/Rose/Seed", "Seed.template.json", SeedModel);
        Put(r, "Effects/FullBloom", "FullBloom.template.json", FullBloomModel);
        Put(r, "Models/Rose/IconRig", "IconRig.template.json", IconRigModel);
    }

    public EngineContext Context { get; }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; } = new();

    public ManualClock Clock { get; } = new();

    public static GameObject StageRoot => AppMain.Ins.FlowerRoot!;

    /// <summary>A rose as the server sends it (gene indexes), with the complete genes unless changed.</summary>
    public static RoseData Rose(int id, int feedingContinues = 1, int stem = Stem, int petals = Petals, int colour = Colour,
        int inner = 2, int outer = 2, int close = 1) =>
        new()
        {
            id = id, feedingContinues = feedingContinues, scapeShape = stem, petalShape = petals, stamenShape = 5,
            petalColor = colour, leafShape = Leaf, petalCountInner = inner, petalCountOuter = outer, petalClose = close,
        };

    /// <summary>Makes <paramref name="roses"/> the account's roses (their genes become gene-table ids) and returns them.</summary>
    public static List<RoseData> Account(params RoseData[] roses)
    {
        // Setting the account turns the gene indexes into table ids, so a rose passed with petals
        // 2 and stamen 5 comes back with stamenShape 102. Called without roses, this sets an empty
        // list, which the app treats differently from no list.
        var list = roses.ToList();
        AppUser.Instance.mAccountData = new AccountData { roseList = list };
        return list;
    }

    public bool Logged(string text) => Log.Messages.Any(m => m.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        if (_app is not null)
        {
            _app.Dispose();
            return;
        }
        Host.Shutdown();
        Context.Dispose();
        // A file still in use, or a directory that was not created, raises an IOException, which
        // must not fail a test that has passed.
        try { Directory.Delete(_drawnDataDir!, recursive: true); } catch (IOException) { }
    }

    private static void Put(Velloria.Engine.Resources.BuiltinResources r, string path, string file, string text) =>
        r.Put(path, file, Encoding.UTF8.GetBytes(text));
}
