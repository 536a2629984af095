/*
 * Checks how resources are looked up in the resource table and loaded by ID. An ID leads to a row,
 * the row's Path and Name form the resource path, and the resource found there is returned as a
 * template or copied into the world. Start prepares the table and the resources and registers the
 * tables, so it has to run before a lookup. The loading forms differ in what they hand over and in
 * how they report a missing or unsuitable resource, and the tests pin down those differences.
 */
using System.Numerics;
using System.Text;
using Velloria.App.Diag;
using Velloria.App.Resources;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;
using Velloria.Engine;

namespace Velloria.App.Tests.Resources;

public class ResourceManagerTests
{
    /// <summary>
    /// Path and Name are joined without a separator, so row 4 ("Tes" + "t/Box") makes the same path
    /// as row 1. Row 2 has no resource behind it and serves the failure cases.
    /// </summary>
    private const string Rows = """
        <Config>
          <ConfigItem ID="1" Path="Test/" Name="Box" Type="Prefab" />
          <ConfigItem ID="2" Path="Test/" Name="Missing" Type="Prefab" />
          <ConfigItem ID="3" Path="Test/" Name="Note" Type="Text" />
          <ConfigItem ID="4" Path="Tes" Name="t/Box" Type="Prefab" />
          <ConfigItem ID="5" Path="Test/" Name="Chime" Type="Audio" />
        </Config>
        """;

    /// <summary>
    /// Position, scale and rotation all differ from the defaults, so a reset shows, and the child
    /// shows that a copy includes the whole tree.
    /// </summary>
    private const string Box = """
        { "name": "Box", "position": [4, 5, 6], "scale": 3, "rotation": [0, 45, 0],
          "children": [ { "name": "Lid" } ] }
        """;

    /// <summary>
    /// The table text and resources are put in place before the tables are registered. The caller
    /// owns the returned engine and must dispose it.
    /// </summary>
    private static TestEngine Start()
    {
        var engine = new TestEngine();
        var r = engine.Context.Resources;
        r.Put("Config/Table/ResourceTable", "ResourceTable.xml", Encoding.UTF8.GetBytes(Rows));
        r.Put("Test/Box", "Box.template.json", Encoding.UTF8.GetBytes(Box));
        r.Put("Test/Note", "Note.txt", Encoding.UTF8.GetBytes("just text"));
        r.Put("Test/Chime", "Chime.wav", [1, 2, 3]);
        GameDebug.isPrintDebugInfo = true;
        TableRegister.RegistAllTable(_ => { });
        return engine;
    }

    [Fact]
    public void An_instance_under_a_parent_sits_at_the_parents_origin_whatever_the_template_stored()
    {
        using var engine = Start();
        var parent = new GameObject("parent");
        engine.World.AddRoot(parent);
        var box = ResourceManager.Instance.GetResourceById(1, parent.Transform)!;
        Assert.Same(parent.Transform, box.Transform.Parent);
        // The template's (4, 5, 6), its scale of 3 and its 45 degree turn are all dropped under a
        // parent. Code that needs the stored placement has to load without a parent.
        Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, box.Transform.LocalRotation);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        Assert.NotNull(box.Find("Lid"));

        // Without a parent the stored placement is kept, and each load makes a fresh copy.
        var top = ResourceManager.Instance.GetResourceById(1)!;
        Assert.Equal(new Vector3(4, 5, 6), top.Transform.LocalPosition);
        Assert.NotSame(box, top);
    }

    [Fact]
    public void The_callback_form_hands_over_the_template_itself_or_reports_a_missing_resource_before_returning()
    {
        using var engine = Start();
        (bool, GameObject?)? got = null;
        // The callback runs before the call returns, so the result can be read on the next line.
        ResourceManager.Instance.GetResourceById(1, null, (ok, go) => got = (ok, go), null, false);
        Assert.True(got!.Value.Item1);
        Assert.Null(got.Value.Item2!.World); // the template, not an instance

        // Cleared so that the success from above cannot be mistaken for the answer of the second
        // call.
        got = null;
        ResourceManager.Instance.GetResourceById(2, null, (ok, go) => got = (ok, go), null, false);
        Assert.Equal((false, (GameObject?)null), got);
        Assert.Contains("加载失败！ ResPath = Test/Missing", engine.Log.Messages);

        // For a resource that is no game object this form raises, while the form on the next line
        // answers null.
        Assert.Throws<InvalidCastException>(() => ResourceManager.Instance.GetResourceById(3, null, (_, _) => { }, null, false));
        Assert.Null(ResourceManager.Instance.GetResourceById(3, null)); // a text is no object to copy
    }

    [Fact]
    public void Simple_loads_give_a_new_instance_or_false()
    {
        using var engine = Start();
        GameObject? made = null;
        ResourceManager.Instance.SimpleGetResourceById<GameObject>(1, (ok, go) => made = ok ? go : null);
        // Unlike the callback form above, this one hands over an instance that already stands in
        // the world.
        Assert.Same(engine.World, made!.World);
        var failed = true;
        ResourceManager.Instance.SimpleGetResourceById<GameObject>(2, (ok, _) => failed = !ok);
        Assert.True(failed);
        Assert.Equal([1, 2, 3], ResourceManager.Instance.GetResourceObject(5)!.Encoded);
    }

    [Fact]
    public void Lookups_by_path_and_id()
    {
        using var engine = Start();
        var rm = ResourceManager.Instance;
        Assert.Equal(1, rm.GetResIdByPath("Test/Box")); // rows 1 and 4 both make this path: the first wins
        // An unknown path answers -1 silently, so the number of log entries must not grow. An
        // unknown ID, further down, answers the empty string and logs the ID.
        var before = engine.Log.Entries.Count;
        Assert.Equal(-1, rm.GetResIdByPath("Test/Nothing"));
        Assert.Equal(before, engine.Log.Entries.Count);

        Assert.Equal("Note", rm.GetResNameById(3));
        Assert.Equal("", rm.GetResNameById(99));
        Assert.Contains("99", engine.Log.Messages);
        // 1001 is no ID of the rows above; this lookup reads another table, and an ID without a
        // row gives null.
        Assert.Equal("Models/Rose/Petal", rm.GetFlowerGENEById(1001)!.Content);
        Assert.Null(rm.GetFlowerGENEById(-1));
    }
}
