/*
 * Checks how scenes are changed, filled and run: SceneManager's change of scene with its callback,
 * GameScene's objects by key and by name, SceneObject's materials, movement and pointer events,
 * the texts that describe creatures, and the per-frame hook. ChangeScene returns before the scene
 * is loaded, and the load completes during later host steps, so those tests step until a condition
 * holds. The others work on scenes, objects and lists they make themselves.
 */
using System.Numerics;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Scenes;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public SceneManagerTests()
    {
        _engine.Boot();
        _engine.Host.Step();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_scene_change_loads_the_tables_engine_scene_and_calls_back_once_with_its_parameter()
    {
        var calls = new List<object?>();
        var passing = new GameObject("left behind");
        _engine.World.AddRoot(passing);

        SceneManager.Instance.ChangeScene(SceneNameDefine.MAIN_SCENE, p => calls.Add(p), "garden-param");
        var scene = SceneManager.Instance.CurrentScene;
        Assert.Equal(("Garden", 1), (scene.FileName, scene.CurrentSceneID));
        Assert.Equal("Garden", scene.sceneTable!.Name);
        // The scene's name, id and table row are there as soon as the call returns; the load and
        // the callback are still to come.
        Assert.Empty(calls);
        Assert.True(_engine.Host.StepUntil(() => calls.Count > 0, 10));
        Assert.Equal(new object?[] { "garden-param" }, calls);
        Assert.Equal("Garden", _engine.Context.Scenes.ActiveSceneName);
        Assert.True(passing.IsDestroyed);
        Assert.NotNull(_engine.World.Find("Garden/Ground"));
        Assert.False(AppMain.Ins.IsDestroyed); // the app's root is kept across scenes
        // The callback is cleared once it has run, which keeps a later change from calling it
        // again.
        Assert.Null(scene.currentSceneLoaded);

        // A second change with no callback loads its scene and does not call the first callback again.
        SceneManager.Instance.ChangeScene(SceneNameDefine.LOGIN_SCENE, null, null);
        Assert.True(_engine.Host.StepUntil(() => _engine.Context.Scenes.ActiveSceneName == "Login", 10));
        // Three more steps give a repeated callback time to show itself.
        for (var i = 0; i < 3; i++) _engine.Host.Step();
        Assert.Single(calls);
        Assert.Null(_engine.World.Find("Garden"));
        // Two members that differ by a capital hold different objects: CurrentScene is the one
        // ChangeScene has set up, while currentScene is the one Update drives. Mixing them up
        // compiles without complaint.
        Assert.NotSame(SceneManager.Instance.CurrentScene, SceneManager.Instance.currentScene);
    }

    [Fact]
    public void A_scene_id_without_a_row_has_no_name_and_the_load_reports_it()
    {
        GameDebug.isPrintDebugInfo = true;
        var called = false;
        // Id 77 has no table row, so the scene's name is empty. The callback still runs, so being
        // called back does not prove that a scene was loaded.
        SceneManager.Instance.ChangeScene(77, _ => called = true, null);
        Assert.Equal(string.Empty, SceneManager.Instance.CurrentScene.FileName);
        Assert.True(_engine.Host.StepUntil(() => called, 10));
        Assert.Contains(_engine.Log.Messages, m => m.StartsWith("No scene \"\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Objects_by_key_keep_the_first_of_a_key_and_release_forgets_without_destroying()
    {
        GameDebug.isPrintDebugInfo = true;
        var scene = new GameScene();
        var (first, second) = (new GameObject("first"), new GameObject("second"));
        _engine.World.AddRoot(first);
        _engine.World.AddRoot(second);
        scene.AddSceneObj(7, first);
        scene.AddSceneObj(7, second);
        Assert.Same(first, scene.GetSceneObj(7));
        Assert.Null(scene.GetSceneObj(8));
        // The text says that the scene object with id 7 already exists; it comes from the second
        // AddSceneObj.
        Assert.Contains("id为7的场景物件已存在", _engine.Log.Messages);

        scene.IsLoaded = true;
        scene.callback_param = 5;
        scene.Release();
        // Release drops the references and resets the flag and the parameter but leaves the
        // objects in the world; DeleteAllSceneObj below destroys them too.
        Assert.Empty(scene.sceneObjDic);
        Assert.False(first.IsDestroyed);
        Assert.Equal((false, (object?)null), (scene.IsLoaded, scene.callback_param));

        scene.AddSceneObj(1, first);
        scene.DeleteAllSceneObj();
        _engine.Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Empty(scene.sceneObjDic);
    }

    [Fact]
    public void The_scene_tables_objects_are_placed_and_found_by_name()
    {
        var scene = new GameScene();
        var row = TableManager.Instance.Select<SceneTable>(SceneNameDefine.MAIN_SCENE)!;
        scene.LoadSceneObjects(row.ObjectsList!);
        // Sorted first, because a dictionary promises no order for its keys.
        Assert.Equal(new[] { "Bench", "Fountain", "LanternLeft", "LanternRight", "RoseBed" }, scene.SceneObjectsDictionary.Keys.Order());

        var fountain = scene.GetObjectByName("Fountain")!;
        Assert.Equal("Fountain", fountain.Name);
        Assert.Equal(new Vector3(-14, 0, 10), fountain.Transform.Position);
        Assert.Equal(new Vector3(1.5f), fountain.Transform.LocalScale);
        Assert.Equal(30f, fountain.Transform.LocalEulerAngles.Y, 3);
        Assert.True(fountain.GameObject.ActiveInHierarchy);
        // An entry is the part's material count less one: one material gives 0, and the part with
        // three in the next test gives 2.
        Assert.Equal(new[] { 0, 0, 0 }, fountain.shaderLength); // one material per part
        Assert.Null(scene.GetObjectByName("Nobody"));

        // A template without a scene-object component is placed but not named; an id without a
        // resource row is the resource manager's error.
        scene.LoadSceneObjects(new SceneObjectsList("29:name=Seed|p=1,1,1|s=1,1,1"));
        Assert.Null(scene.GetObjectByName("Seed"));
        Assert.NotNull(_engine.World.Find("Seed"));
        // The number before the colon is a resource id: 29 has a row and 2 has none, so the
        // exception passes through to the caller.
        Assert.Throws<KeyNotFoundException>(() => scene.LoadSceneObjects(new SceneObjectsList("2:name=Missing")));
    }

    [Fact]
    public void A_part_with_three_materials_swaps_its_last_and_goes_back_to_two()
    {
        var root = new GameObject("obj");
        var part = new GameObject("part");
        part.Transform.SetParent(root.Transform);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Materials = [new Material(), new Material(), new Material()];
        var (m0, m1) = (renderer.Materials[0], renderer.Materials[1]);
        var sceneObject = root.AddComponent<SceneObject>();
        sceneObject.Render = [part];
        _engine.World.AddRoot(root);
        Assert.Equal(new[] { 2 }, sceneObject.shaderLength);

        // The part's length is 2, so the new material goes in at index 2 and replaces the third
        // instead of adding a fourth. DelLastMaterial then cuts back to the first two, and a
        // second call finds two left and changes nothing.
        sceneObject.AddNewMaterial(Material.UnlitShader, 0);
        Assert.Equal(3, renderer.Materials.Count);
        Assert.Equal((m0, m1, Material.UnlitShader), (renderer.Materials[0], renderer.Materials[1], renderer.Materials[2].Shader));
        sceneObject.DelLastMaterial();
        Assert.Equal(new[] { m0, m1 }, renderer.Materials);
        sceneObject.DelLastMaterial();
        Assert.Equal(2, renderer.Materials.Count); // already at its first materials

        sceneObject.SetPosition(1, 2, 3);
        sceneObject.SetScale(2, 2, 2);
        sceneObject.SetRotate(0, 90, 0);
        // A turn is added to the one already there, so 90 and 90 make 180.
        sceneObject.SetRotate(0, 90, 0);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2)), (root.Transform.LocalPosition, root.Transform.LocalScale));
        // 180 and -180 are the same turn, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(root.Transform.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void The_toolkits_hover_and_click_raise_the_scene_objects_events_with_it_as_sender()
    {
        var ui = new GameObject("Props UI") { Layer = Velloria.Engine.RenderLayers.UI };
        var root = ui.AddComponent<Velloria.Engine.Ui.UiRoot>();
        root.DesignWidth = 360;
        root.DesignHeight = 640;
        var prop = new GameObject("prop");
        prop.Transform.SetParent(ui.Transform);
        var sceneObject = prop.AddComponent<SceneObject>();
        sceneObject.HitSize = new Vector2(80, 80);
        var raised = new List<(string Event, object? Sender)>();
        sceneObject.Hover += (sender, _) => raised.Add(("hover", sender));
        sceneObject.Click += (sender, _) => raised.Add(("click", sender));
        _engine.World.AddRoot(ui);
        _engine.Host.Step();

        var display = _engine.Context.Display;
        // Zero is the middle of the design area, where the prop sits; ToScreen turns it into
        // display coordinates, as the display need not be 360 by 640.
        var centre = root.ToScreen(Vector2.Zero, display.Width, display.Height);
        var input = _engine.Context.Input;
        input.QueuePointerMove(centre.X, centre.Y);
        _engine.Host.Step();
        // Press and release each get a step of their own, so they are handled in separate frames.
        input.QueuePointerButton(true);
        _engine.Host.Step();
        input.QueuePointerButton(false);
        _engine.Host.Step();
        // The pointer stays on the prop through the later steps, yet hover is raised once.
        Assert.Equal(new[] { ("hover", (object?)sceneObject), ("click", sceneObject) }, raised);
    }

    /// <summary>
    /// A row is the text, then the expected name, x, y, z, templet, index, delay and rotate. The
    /// rows show that the case of a key does not matter, that line breaks around the text are
    /// dropped, that a missing key leaves 0, and that a second equals sign ends the value, so
    /// Name=Fox=ignored gives Fox.
    /// </summary>
    public static TheoryData<string, string, float, float, float, int, int, float, float> MonsterTexts => new()
    {
        { "name=Wolf|P=1,2,3|templet=12|index=2|delaytime=1.5|r=90", "Wolf", 1, 2, 3, 12, 2, 1.5f, 90 },
        { "\r\nNAME=Bear|p=0,0,-4\r\n", "Bear", 0, 0, -4, 0, 0, 0, 0 },
        { "Name=Fox=ignored|Templet=3", "Fox", 0, 0, 0, 3, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(MonsterTexts))]
    public void Creature_texts(string text, string name, float x, float y, float z, int templet, int index, float delay, float rotate)
    {
        // The added semicolons make empty entries, which the list has to skip; Single fails if one
        // became a creature.
        var list = new MonsterObjectDataList(text + ";;");
        var item = Assert.Single(list)!;
        var monster = list[0]!;
        Assert.Same(item, monster);
        Assert.Equal((name, new Vector3(x, y, z), templet, index, delay, rotate),
            (monster.Name, monster.Position, monster.templetID, monster.index, monster.DelayCreateTime, monster.Rotate));
    }

    [Fact]
    public void Creature_lists_from_empty_text_and_unreadable_numbers()
    {
        Assert.Equal(0, new MonsterObjectDataList("").Count);
        Assert.Equal(0, new MonsterObjectDataList(null).Count);
        Assert.Equal(2, new MonsterObjectDataList("name=A;name=B").Count);
        // The text is parsed in the constructor, so a bad number fails there and not on a later
        // read.
        Assert.Throws<FormatException>(() => new MonsterObjectDataList("index=two"));

        var list = new MonsterObjectDataList("name=A");
        list[0] = new InitializationMonsterData { Name = "B" };
        list[3] = new InitializationMonsterData { Name = "C" }; // beyond the list: ignored
        // Index 0 existed and was replaced, while the write to index 3 neither grew the list nor
        // threw.
        Assert.Equal("B", Assert.Single(list).Name);
    }

    [Fact]
    public void The_per_frame_hook_runs_only_for_a_loaded_scene()
    {
        var scene = new CountingScene();
        SceneManager.Instance.currentScene = scene;
        SceneManager.Instance.Update(0.5f);
        scene.IsLoaded = true;
        SceneManager.Instance.Update(0.25f);
        // The 0.5 arrived while IsLoaded was false and was dropped, not kept for later.
        Assert.Equal(new[] { 0.25f }, scene.Updates);
        SceneRegister.RegisteAllScene();
    }

    /// <summary>
    /// Records the time passed to each call, so the test sees both how often the hook ran and with
    /// what.
    /// </summary>
    private sealed class CountingScene : GameScene
    {
        public List<float> Updates { get; } = new();

        public override void OnUpdate(float ElapsedSeconds) => Updates.Add(ElapsedSeconds);
    }
}
