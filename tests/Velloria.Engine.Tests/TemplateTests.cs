/*
 * Checks that JSON templates become object trees and that broken ones fail with a useful message.
 * WithTemplates writes a button, a screen that nests it and a text file into the fixture's
 * resource folder, and the main test loads the screen and walks the result. The broken templates
 * skip the disk and are put straight into the resources as bytes.
 */
using System.Numerics;
using Velloria.Engine.Resources;
using Velloria.Engine.Templates;

namespace Velloria.Engine.Tests;

public class TemplateTests
{
    private const string Button = """
        { "name": "Button", "components": [ { "type": "Probe", "Tag": "button", "Number": 3 } ] }
        """;

    /// <summary>
    /// References are paths from the object that holds the component. Other and Peer use the same
    /// path but receive different things, the object and its Probe, because the type of the member
    /// decides what is taken from the target.
    /// </summary>
    private const string Screen = """
        {
          "name": "Screen",
          "layer": "UI",
          "components": [
            { "type": "Probe", "Tag": "screen", "Other": { "ref": "Panel/Ok" }, "Peer": { "ref": "Panel/Ok" },
              "Points": [ { "ref": "Panel" }, { "ref": "" } ] }
          ],
          "children": [
            { "name": "Panel", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2, "active": false,
              "children": [ { "template": "UI/Button", "name": "Ok",
                              "components": [ { "type": "Probe", "override": true, "Number": 9 } ] } ] }
          ]
        }
        """;

    private static EngineFixture WithTemplates() => new(dir =>
    {
        Directory.CreateDirectory(Path.Combine(dir, "UI"));
        File.WriteAllText(Path.Combine(dir, "UI", "Button.template.json"), Button);
        File.WriteAllText(Path.Combine(dir, "UI", "Screen.template.json"), Screen);
        // Shares the path UI/Screen with the template once the extension is dropped, which sets up
        // the choice between kinds tested below.
        File.WriteAllText(Path.Combine(dir, "UI", "Screen.txt"), "a text at the same path");
    });

    [Fact]
    public void A_template_builds_the_tree_with_placements_components_and_references()
    {
        using var e = WithTemplates();
        var tpl = e.Context.Resources.LoadTemplate("UI/Screen")!;
        Assert.Equal(RenderLayers.UI, tpl.Layer);
        var panel = tpl.Find("Panel")!;
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), panel.Transform.LocalPosition);
        // A single number for scale in the JSON applies to all three axes.
        Assert.Equal(new Vector3(2), panel.Transform.LocalScale);
        var ok = tpl.Find("Panel/Ok")!;
        var okProbe = ok.GetComponent<Probe>()!;
        // Number 9 from the override replaces the button's 3, while Tag, which the override does
        // not mention, keeps the nested template's value.
        Assert.Equal(("button", 9), (okProbe.Tag, okProbe.Number)); // nested template, one member overridden
        var p = tpl.GetComponent<Probe>()!;
        Assert.Same(ok, p.Other);
        Assert.Same(okProbe, p.Peer);
        Assert.Equal(new[] { panel.Transform, tpl.Transform }, p.Points);

        // Typed loads pick the kind; an untyped load prefers the template.
        Assert.Equal("a text at the same path", e.Context.Resources.LoadText("UI/Screen")!.Text);
        Assert.IsType<GameObject>(e.Context.Resources.Load("UI/Screen"));
        // A missing resource gives null from the untyped load and is no exception, unlike a
        // template that exists but is broken.
        Assert.Null(e.Context.Resources.Load("UI/Nothing"));
    }

    [Theory]
    [InlineData("""{ "components": [ { "type": "NoSuchThing" } ] }""", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "components": [ { "type": "Probe", "Nope": 1 } ] }""", "Probe has no member 'Nope'")]
    [InlineData("""{ "components": [ { "type": "Probe", "Other": { "ref": "Missing" } } ] }""", "no object at 'Missing'")]
    [InlineData("""{ "layer": "Nowhere" }""", "unknown layer 'Nowhere'")]
    public void Broken_templates_say_what_is_wrong(string json, string problem)
    {
        using var e = new EngineFixture();
        // Put registers the bytes under the name Bad, so each case needs no file of its own.
        e.Context.Resources.Put("Bad", "Bad.template.json", System.Text.Encoding.UTF8.GetBytes(json));
        var ex = Assert.Throws<TemplateException>(() => e.Context.Resources.LoadTemplate("Bad"));
        Assert.Contains(problem, ex.Message);
    }
}
