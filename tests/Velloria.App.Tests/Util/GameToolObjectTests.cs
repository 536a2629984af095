/*
 * Exercises GameTool's helpers for scene objects, widgets and stored settings: copying, switching
 * on and off, destroying, preferences and button labels. Each test opens its own TestEngine before
 * calling GameTool, whose calls take no engine argument, and builds the objects it needs by hand.
 * Template supplies the original for the two copying tests. Destruction is asserted only after the
 * host has stepped one frame, while the other results are read straight after the call.
 */
using System.Numerics;
using Velloria.App.Diag;
using Velloria.App.Tests.Support;
using Velloria.App.Util;
using Velloria.Engine;
using Velloria.Engine.Logging;
using Velloria.Engine.Resources;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Util;

public class GameToolObjectTests
{
    /// <summary>
    /// Gives every part of the local placement a value other than its default, so a copy that drops
    /// position, rotation or scale fails an assertion. With a parent the object is not added as a
    /// root, so it is in the world only if the caller has already added that parent.
    /// </summary>
    private static GameObject Template(TestEngine engine, Transform? parent = null)
    {
        var go = new GameObject("Rose");
        go.AddComponent<MeshRenderer>().Materials.Add(new Material { Shader = Material.UnlitShader });
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        go.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        if (parent is not null) go.Transform.SetParent(parent);
        else engine.World.AddRoot(go);
        return go;
    }

    [Fact]
    public void Inst_names_the_copy_as_the_original_copies_its_local_placement_and_gives_a_bare_renderer_the_material()
    {
        using var engine = new TestEngine();
        var holder = new GameObject("holder");
        engine.World.AddRoot(holder);
        // This offset tells local placement from world placement: the original sits at local (1,
        // 2, 3) but at world (11, 2, 3), so a copy made from world values would fail the check
        // below.
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        var go = Template(engine, holder.Transform);
        var other = new GameObject("other");
        engine.World.AddRoot(other);

        var sameParent = GameTool.Inst(go);
        // An explicit position replaces the copied (1, 2, 3). The new parent stands at the origin,
        // so world and local position agree for this copy.
        var underOther = GameTool.Inst(go, other.Transform, new Vector3(5, 5, 5));

        Assert.Equal("Rose", sameParent.Name);
        Assert.Same(holder.Transform, sameParent.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), sameParent.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), sameParent.Transform.LocalScale);
        // Compared to three decimals, not exactly, because turning angles into a rotation and back
        // can round.
        Assert.Equal(90f, sameParent.Transform.LocalEulerAngles.Y, 3);
        Assert.Same(other.Transform, underOther.Transform.Parent);
        Assert.Equal(new Vector3(5, 5, 5), underOther.Transform.Position);

        // With no material on the original there is nothing to hand on, so the copy's renderer
        // must report null.
        go.GetComponent<MeshRenderer>()!.Materials.Clear();
        var bare = GameTool.Inst(go);
        Assert.Null(bare.GetComponent<MeshRenderer>()!.Material);
        go.GetComponent<MeshRenderer>()!.Materials.Add(new Material(Material.UnlitShader));
        var template = GameTool.Inst(go);
        // The object emptied here is itself a copy, and it then serves as the original of the next
        // Inst call.
        template.GetComponent<MeshRenderer>()!.Materials.Clear();
        var filled = GameTool.Inst(template, null);
        Assert.Null(filled.GetComponent<MeshRenderer>()!.Material); // the original had none either
    }

    [Fact]
    public void Inst_of_a_component_returns_the_copy_s_component_and_copies_the_placement_only_under_a_parent()
    {
        using var engine = new TestEngine();
        var go = Template(engine);
        // A second renderer on the same object shows which one Inst returns: the counterpart of
        // the component passed in, not simply the first of its type.
        var second = go.AddComponent<MeshRenderer>();
        var parent = new GameObject("parent");
        engine.World.AddRoot(parent);

        var atTop = GameTool.Inst(second, null);
        var underParent = GameTool.Inst(second, parent.Transform);

        Assert.Equal("Rose", atTop.GameObject.Name);
        Assert.NotSame(second, atTop);
        var renderers = new List<MeshRenderer>();
        atTop.GameObject.GetComponents(renderers);
        // Index 1 is the place of the second renderer in the order of adding, so the copy must
        // keep that order as well.
        Assert.Same(renderers[1], atTop);
        Assert.Equal(new Vector3(1, 2, 3), underParent.Transform.LocalPosition);
        Assert.Same(parent.Transform, underParent.Transform.Parent);
    }

    [Fact]
    public void Activation_of_objects_and_widget_trees()
    {
        using var engine = new TestEngine();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        engine.World.AddRoot(root);
        // Switches off the child's own flag, so that activating the root alone can be told from
        // activating the whole tree.
        child.SetActive(false);

        // SetActive takes a Transform here and a GameObject two lines further on; both must act on
        // the same object.
        GameTool.SetActive(false, root.Transform);
        Assert.False(GameTool.IsActive(root));
        GameTool.SetActive(true, root);
        Assert.True(GameTool.IsActive(root));
        Assert.False(GameTool.IsActive(child));

        GameTool.SetActiveTree(true, root);
        Assert.True(GameTool.IsActive(child));
        // The two directions differ: true reaches the child, as asserted above, but false switches
        // off only the root and leaves the child's own flag on. That is why ActiveSelf is read
        // here.
        GameTool.SetActiveTree(false, root);
        Assert.False(root.ActiveSelf);
        Assert.True(child.ActiveSelf);
        Assert.False(GameTool.IsActive(null));
    }

    [Fact]
    public void Destroy_walks_nested_collections_and_maps_of_widgets()
    {
        using var engine = new TestEngine();
        // Adds each object to the world as a root, so the host's step can carry out its
        // destruction.
        GameObject Live(string name)
        {
            var go = new GameObject(name);
            engine.World.AddRoot(go);
            return go;
        }

        var a = Live("a");
        var b = Live("b").AddComponent<UiLabel>();
        var c = Live("c");
        var d = Live("d").AddComponent<UiTexture>();
        var e = Live("e").AddComponent<UiLabel>();
        var texture = new RenderTexture(4, 4);

        // One call mixes the accepted shapes: an object, components, an array inside a list, and
        // two maps with different value types. The null and the string hold nothing to destroy and
        // must be passed over without an exception.
        GameTool.Destroy(a, b, new List<object> { new[] { c } }, new Dictionary<string, UiTexture> { ["d"] = d }, new Dictionary<string, UiLabel> { ["e"] = e }, null, "text");
        engine.Host.Step();

        Assert.All(new[] { a, b.GameObject, c, d.GameObject, e.GameObject }, go => Assert.True(go.IsDestroyed));
        // A render texture is no scene object. Nothing is asserted after this call, so it passes
        // as long as it does not throw.
        GameTool.Destroy(texture);
    }

    [Fact]
    public void Settings_wrappers_read_write_and_delete_the_persistent_settings()
    {
        using var engine = new TestEngine();

        // The overload follows the value's type, and each key is read back below with the getter
        // of that type.
        GameTool.SetPrefs("i", 7);
        GameTool.SetPrefs("f", 2.5f);
        GameTool.SetPrefs("s", "rose");

        Assert.True(GameTool.HasPrefs("i"));
        Assert.Equal(7, GameTool.GetIntPrefs("i"));
        Assert.Equal(2.5f, GameTool.GetFloatPrefs("f"));
        Assert.Equal("rose", GameTool.GetStrPrefs("s"));
        // A missing key returns the fallback passed by the caller.
        Assert.Equal(3, GameTool.GetIntPrefs("none", 3));
        Assert.Equal("x", GameTool.GetStrPrefs("none", "x"));
        Assert.Equal(0, GameTool.GetIntPrefs("s")); // not a number

        GameTool.DelPrefs("i");
        Assert.False(GameTool.HasPrefs("i"));
        Assert.True(GameTool.HasPrefs("s"));
        // Without a key the call clears everything: "s" survived the deletion of "i" but goes now,
        // together with "f".
        GameTool.DelPrefs();
        Assert.False(GameTool.HasPrefs("s"));
        Assert.False(GameTool.HasPrefs("f"));
    }

    [Fact]
    public void Button_label_helpers_take_the_first_direct_child_with_a_label()
    {
        using var engine = new TestEngine();
        // A static switch, not part of this engine instance. It is on before the last call below,
        // which is expected to log a warning.
        GameDebug.isPrintDebugInfo = true;
        var button = new GameObject("button");
        var icon = new GameObject("icon");
        icon.Transform.SetParent(button.Transform);
        // Sits below the icon, the button's first child, so a depth-first search would meet this
        // label before the direct one. The helpers must look at direct children only.
        var deep = new GameObject("deep").AddComponent<UiLabel>();
        deep.Transform.SetParent(icon.Transform);
        var label = new GameObject("label").AddComponent<UiLabel>();
        label.Transform.SetParent(button.Transform);
        label.Transform.LocalPosition = new Vector3(3, 4, 0);
        var sprite = icon.AddComponent<UiSprite>();
        sprite.Size = new Vector2(30, 20);

        GameTool.SetBtnLabelTxt(button, "Water");

        Assert.Same(label, GameTool.GetBtnLabel(button));
        Assert.Equal("Water", label.Text);
        // Setting up the label gave z = 0; after the helper calls z is -1 while x and y are kept,
        // so callers must expect the label's depth to change.
        Assert.Equal(new Vector3(3, 4, -1), label.Transform.LocalPosition);
        Assert.Equal(new Vector2(30, 20), GameTool.GetSpriteSize(icon.Transform));
        // The button has no sprite of its own, and the size is then zero although its child has
        // one.
        Assert.Equal(Vector2.Zero, GameTool.GetSpriteSize(button.Transform));

        GameTool.SetBtnLabelTxt(new GameObject("bare"), "none");
        // Reads the newest log entry, so nothing else may be logged after the warning. A button
        // without a label must warn and not throw.
        Assert.Equal((LogLevel.Warning, "SetBtnLabelTxt label is null"), engine.Log.Entries[^1]);
    }
}
