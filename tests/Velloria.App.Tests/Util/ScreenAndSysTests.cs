/*
 * Covers the app's helpers that depend on engine state: screen to UI positions, releasing
 * textures, the Sys facade, scene loading, texture animation and the paged guide. Each test starts
 * a TestEngine, adjusts its context or scene where needed, and then calls the static or component
 * code. Frames advance only through Host.Step, so loading, destruction, animation and page moves
 * are asserted after stepping. The guide test must also boot the app, since it hangs its panel
 * under AppMain's UI root.
 */
using System.Numerics;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Tests.Support;
using Velloria.App.Util;
using Velloria.Engine;
using Velloria.Engine.Platform;
using Velloria.Engine.Resources;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Util;

public class ScreenAndSysTests
{
    /// <summary>
    /// The position is measured from the screen's centre and scaled so that the height becomes 640
    /// units. At 450 × 800 the factor is 0.8, so (450, 0) gives (225 × 0.8, -400 × 0.8) = (180,
    /// -320). At 1024 × 768 the left edge gives -512 × 640 / 768 = -426.667, and the iPad mode
    /// divides that by 0.8 to get -533.333.
    /// </summary>
    [Theory]
    [InlineData(450, 800, RuntimePlatform.LinuxPlayer, 225f, 400f, 0f, 0f)]
    [InlineData(450, 800, RuntimePlatform.LinuxPlayer, 450f, 0f, 180f, -320f)]
    [InlineData(451, 801, RuntimePlatform.LinuxPlayer, 225f, 400f, 0f, 0f)] // integer halves of the size
    [InlineData(1024, 768, RuntimePlatform.WindowsPlayer, 0f, 0f, -426.6667f, -320f)]
    [InlineData(1024, 768, RuntimePlatform.LinuxEditor, 0f, 0f, -426.6667f, -320f)] // only the macOS and Windows editors try the iPad mode
    [InlineData(1024, 768, RuntimePlatform.WindowsEditor, 0f, 0f, -533.3333f, -400f)] // iPad mode: divided by 0.8
    [InlineData(1024, 768, RuntimePlatform.OSXEditor, 0f, 0f, -533.3333f, -400f)]
    [InlineData(1280, 768, RuntimePlatform.OSXEditor, 0f, 0f, -533.3333f, -320f)] // not 4:3: no iPad mode
    public void TransferPos_turns_a_screen_position_into_a_UI_position(int w, int h, RuntimePlatform platform, float sx, float sy, float ux, float uy)
    {
        using var engine = new TestEngine();
        engine.Context.Display.Width = w;
        engine.Context.Display.Height = h;
        // The editor flag is derived from the platform's name, so LinuxEditor counts as an editor
        // too and its row shows that the flag alone does not bring the iPad mode.
        engine.Context.Platform = new PlatformInfo(platform, platform.ToString().EndsWith("Editor", StringComparison.Ordinal));

        var p = GameHelper.TransferPos(new Vector3(sx, sy, 0f));

        Assert.Equal(ux, p.X, 3);
        Assert.Equal(uy, p.Y, 3);
    }

    [Fact]
    public void ClearUsedTextures_takes_the_pictures_off_empties_the_list_and_asks_to_free_them()
    {
        using var engine = new TestEngine();
        var asked = 0;
        // Counts the requests: the whole list must lead to one, not one per texture.
        engine.Context.Resources.UnloadUnusedRequested += () => asked++;
        var shown = new GameObject("a").AddComponent<UiTexture>();
        shown.Texture = new TextureAsset("p", []);
        var empty = new GameObject("b").AddComponent<UiTexture>();
        // Holds a widget with a picture, one without and a null entry; the last two must not stop
        // the clearing.
        var list = new List<UiTexture?> { shown, empty, null };

        GameHelper.ClearUsedTextures(list);

        Assert.Null(shown.Texture);
        Assert.Empty(list);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Sys_reaches_settings_files_placement_and_types()
    {
        using var engine = new TestEngine();
        var sys = Sys.Instance;
        Assert.Same(sys, Sys.Instance);
        // Sys.Instance and _Sys.GetSys() each keep returning the same object, but the two objects
        // are different.
        Assert.NotSame(sys, _Sys.GetSys());
        Assert.Same(_Sys.GetSys(), _Sys.GetSys());

        Assert.Equal(string.Empty, sys.GetLocalStringInfo("name"));
        sys.SetLocalStringInfo("name", "rose");
        Assert.Equal("rose", sys.GetLocalStringInfo("name"));

        var path = Path.Combine(engine.DataDir, "note.txt");
        Assert.False(sys.FileExist(path));
        // A missing file reads as an empty string, like the missing setting above, so callers need
        // FileExist to tell it from an empty file.
        Assert.Equal(string.Empty, sys.ReadFile(path));
        Assert.True(sys.WriteFile(path, "玫瑰"));
        // The second write must replace the first text, not append to it. The byte comparison
        // below also requires UTF-8 without a byte order mark.
        Assert.True(sys.WriteFile(path, "玫瑰 rose"));
        Assert.Equal("玫瑰 rose", sys.ReadFile(path));
        Assert.Equal("玫瑰 rose"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal(engine.Context.Folders.StreamingDataPath + "/", sys.GetStreamingAssetsPath());

        var go = new GameObject("go");
        engine.World.AddRoot(go);
        sys.SetLocalPosition(go, 1, 2, 3);
        sys.SetLocalScale(go, new vector3(2, 2, 2));
        Assert.Equal("1,2,3", sys.GetLocalPosition(go).ToString());
        Assert.Equal("2,2,2", sys.GetLocalScale(go).ToString());
        sys.SetRotateY(go, 90f);
        Assert.Equal(90f, EulerAngles.FromQuaternion(go.Transform.Rotation).Y, 2);
        // Turns on from the present rotation and does not set it: 90° plus 30° gives the 120°
        // expected below.
        sys.SetRotate(go, 0f, 30f, 0f);
        Assert.Equal(120f, EulerAngles.FromQuaternion(go.Transform.Rotation).Y, 2);
        // The last number passed to SetLocalRotation is 0, yet the expected result uses the W read
        // here. After the 120° turn W is about 0.5 in size, so (0, 0.5, 0, W) has to be normalized
        // to be a rotation again.
        var w = go.Transform.LocalRotation.W;
        sys.SetLocalRotation(go, 0f, 0.5f, 0f, 0f);
        Assert.Equal(Quaternion.Normalize(new Quaternion(0f, 0.5f, 0f, w)), go.Transform.LocalRotation);

        Assert.Same(typeof(UVAni), sys.GetType("UVAni"));
        Assert.Same(typeof(UVAni), sys.GetType("Velloria.App.Util.UVAni"));
        Assert.Null(sys.GetType("System.String")); // only the app's own types
        Assert.Null(SystemCommonFunction.CreateTypeByName(""));
        Assert.IsType<vector3>(sys.NewInstance("vector3"));
        Assert.Null(sys.NewInstance("NoSuchType"));

        GameDebug.isPrintDebugInfo = true;
        // Remembers the log's length so that only messages written from here on are searched.
        // Contains on a sequence needs a whole message equal to "Count", not a part of one.
        var before = engine.Log.Entries.Count;
        sys.PrintUserData(new Velloria.App.Util.IntList("1;2"));
        Assert.Contains("Count", engine.Log.Messages.Skip(before));
        sys.Print("hello");
        Assert.Equal("hello", engine.Log.Messages.Last());
        sys.Destory(go);
        engine.Host.Step();
        Assert.True(go.IsDestroyed);
    }

    [Theory]
    [InlineData("Garden", true)]
    [InlineData("NoSuchScene", false)]
    public void LoadLv_starts_loading_an_engine_scene_and_its_handle_completes(string name, bool loads)
    {
        using var engine = new TestEngine();

        var progress = GameTool.LoadLv(name);
        // The handle must not be done before a frame has run. It completes for an unknown scene as
        // well, so IsDone does not tell success; the active scene's name does.
        Assert.False(progress.IsDone);
        engine.Host.Step(2);

        Assert.True(progress.IsDone);
        Assert.Equal(loads, engine.Context.Scenes.ActiveSceneName == name);
    }

    [Fact]
    public void UVAni_moves_the_texture_offset_by_the_frame_time_and_speeds()
    {
        using var engine = new TestEngine();
        var go = new GameObject("water");
        var renderer = go.AddComponent<MeshRenderer>();
        var uv = go.AddComponent<UVAni>();
        uv.fUVMoveSpeedY = 0.5f;
        engine.World.AddRoot(go);
        engine.Host.Step(); // no material yet: nothing moves
        Assert.Equal(Vector2.Zero, uv.offset);

        var material = renderer.EnsureMaterial();
        // Sixty steps make one second: the Y speed of 0.5 gives an offset of 0.5. The X speed is
        // left at its default, which the expected 2 shows to be 2 per second.
        engine.Host.Step(60);

        Assert.Equal(2f, uv.offset.X, 2);
        Assert.Equal(0.5f, uv.offset.Y, 2);
        Assert.Equal(uv.offset, material.MainTextureOffset);
    }

    [Fact]
    public void A_paged_guide_slides_one_design_width_per_click_and_the_fourth_click_closes_it()
    {
        using var engine = new TestEngine();
        engine.Boot();
        engine.Host.Step();
        var uiRoot = AppMain.Ins!.UI_Root!;
        var width = (int)uiRoot.GetComponent<UiRoot>()!.DesignWidth;
        var guide = new GameObject("Guide");
        guide.AddComponent<UiTable>();
        var panel = guide.AddComponent<DragPanel>();
        panel.DrageType = DragPanel.PageMode;
        // A start other than zero shows that pages move relative to where the guide was placed:
        // click 2 must end at 7 - 2 × width.
        guide.Transform.LocalPosition = new Vector3(7, 0, 0);
        guide.Transform.SetParent(uiRoot.Transform);
        // The panel's page width is read only after this frame, once the guide hangs under the UI
        // root.
        engine.Host.Step();
        Assert.Equal(width, panel.perWidth);

        for (var click = 1; click <= 3; click++)
        {
            panel.NextPage();
            engine.Host.Step();
            Assert.Equal(7 - (click * width), guide.Transform.LocalPosition.X);
            // showIndex counts from 1, so it reaches 4 after the third click; the next click then
            // closes the guide and does not slide it.
            Assert.Equal(click + 1, panel.showIndex);
            Assert.False(guide.IsDestroyed);
        }

        panel.Turn(30f); // page mode does not turn
        Assert.Equal(0f, panel.rotate);
        panel.NextPage();
        engine.Host.Step();
        Assert.True(guide.IsDestroyed);
    }
}
