/*
 * Loads widget templates together with a theme file and checks the values that reach the finished
 * components. With writes the theme and the given templates to disk, and Resources.LoadTemplate
 * then resolves tokens, parameters, overrides and depths in one go. The main test follows a screen
 * that reuses a button and changes it in each of the supported ways. The other two make sure that
 * mistakes stop the load, with a message that names the template, the object and the cause.
 */
using System.Numerics;
using System.Text;
using Velloria.Engine.Templates;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests;

/// <summary>Theme tokens, and widget templates reused with parameters, child overrides and a depth.</summary>
public class TemplateThemeTests
{
    /// <summary>
    /// Tokens are grouped by kind, and the member that uses one decides which group is searched: a
    /// tint looks in the colours, a size in the spacing. The defaults hold starting values per
    /// component type, which a template can replace.
    /// </summary>
    private const string Theme = """
        {
          "colours": { "ink": "#FFF3ECFF", "gold": "#ECBBA6FF", "clear": "#00000000" },
          "spacing": { "gap": 12, "height": 44 },
          "type": { "heading": { "FontSize": 17, "Style": "Bold" } },
          "defaults": { "UiSprite": { "Sprite": "panel", "Sliced": true } }
        }
        """;

    /// <summary>
    /// A parameter points at Child:Component.Member, or at Component.Member for the widget's own
    /// root. The list under "tint" sends one value to two members.
    /// </summary>
    private const string Button = """
        {
          "name": "Button",
          "parameters": { "text": "Caption:UiLabel.Text", "size": "UiSprite.Size", "tint": ["Caption:UiLabel.Tint", "Icon:UiSprite.Tint"] },
          "components": [ { "type": "UiSprite", "Size": [288, "@height"], "Depth": 0 }, { "type": "UiButton" },
                          { "type": "UiButtonLook", "Target": { "ref": "Caption" } } ],
          "children": [
            { "name": "Icon", "position": [-100, 0, 0], "components": [ { "type": "UiSprite", "Sliced": false, "Depth": 1 } ] },
            { "name": "Caption", "components": [ { "type": "UiLabel", "font": "@heading", "Tint": "@ink", "Depth": 2 } ] }
          ]
        }
        """;

    /// <summary>
    /// The reused button is changed in four ways: values under "with", component overrides, an
    /// overridden child and an added one. Its depth of 5000 is an offset for the whole widget, the
    /// added Badge included.
    /// </summary>
    private const string Screen = """
        {
          "name": "Screen",
          "components": [ { "type": "Probe", "Other": { "ref": "Card/Ok/Caption" } } ],
          "children": [
            { "name": "Card", "children": [
              { "name": "Ok", "template": "UI/Button", "position": [0, 96, 0], "depth": 5000,
                "with": { "text": "Redeem", "size": [120, "@height"], "tint": "@gold" },
                "components": [ { "type": "UiButton", "override": true, "HitSize": ["@height", "@height"] } ],
                "children": [
                  { "name": "Icon", "override": true, "active": false, "position": [-40, 0, 0] },
                  { "name": "Badge", "components": [ { "type": "UiShape", "Tint": "@clear", "Depth": 3, "Size": [8, "@gap"] } ] }
                ] }
            ] }
          ]
        }
        """;

    /// <summary>
    /// Throws on bad text, so a slip in an expected colour fails here and is not compared as a
    /// default colour.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);

    /// <summary>
    /// Creates just the UI folder, so the paths passed in must lie inside it. The theme is written
    /// for each test, whether or not its templates use tokens.
    /// </summary>
    private static EngineFixture With(params (string Path, string Json)[] files) => new(dir =>
    {
        Directory.CreateDirectory(Path.Combine(dir, "UI"));
        File.WriteAllText(Path.Combine(dir, "UI", "Theme.json"), Theme);
        foreach (var (path, json) in files) File.WriteAllText(Path.Combine(dir, path), json);
    });

    [Fact]
    public void A_copy_of_a_widget_takes_its_parameters_overrides_added_children_and_depth_with_theme_values()
    {
        using var e = With(("UI/Button.template.json", Button), ("UI/Screen.template.json", Screen));
        var screen = e.Context.Resources.LoadTemplate("UI/Screen")!;
        var ok = screen.Find("Card/Ok")!;

        var sprite = ok.GetComponent<UiSprite>()!;
        Assert.Equal((new Vector2(120, 44), 5000, "panel", true), (sprite.Size, sprite.Depth, sprite.Sprite, sprite.Sliced)); // theme default, then the widget's own
        Assert.Equal(new Vector2(44, 44), ok.GetComponent<UiButton>()!.HitSize);
        var caption = ok.Find("Caption")!.GetComponent<UiLabel>()!;
        Assert.Equal(("Redeem", 17f, FontStyle.Bold, 5002), (caption.Text, caption.FontSize, caption.Style, caption.Depth));
        Assert.Equal(Hex("#ECBBA6FF"), caption.Tint); // one parameter, two members
        var icon = ok.Find("Icon")!;
        Assert.Equal((false, new Vector3(-40, 0, 0), Hex("#ECBBA6FF")), (icon.ActiveSelf, icon.Transform.LocalPosition, icon.GetComponent<UiSprite>()!.Tint));
        // The theme default is true and the button's icon says false, so the template's own value
        // wins over the default.
        Assert.False(icon.GetComponent<UiSprite>()!.Sliced);
        var badge = ok.Find("Badge")!.GetComponent<UiShape>()!;
        // The child added by the screen keeps its place in the widget's depth order: 3 plus 5000
        // puts it just above the caption at 5002.
        Assert.Equal((5003, new Vector2(8, 12), Color.Clear), (badge.Depth, badge.Size, badge.Tint));
        // References inside the widget point at the copy's own objects; the screen's reach into the copy.
        Assert.Same(caption, ok.GetComponent<UiButtonLook>()!.Target);
        // The path in the screen runs through Card and Ok into the nested button, so it can be
        // resolved only after the button's own children exist.
        Assert.Same(caption.GameObject, screen.GetComponent<Probe>()!.Other);
        // The widget itself is untouched.
        Assert.Equal("", e.Context.Resources.LoadTemplate("UI/Button")!.Find("Caption")!.GetComponent<UiLabel>()!.Text);
    }

    /// <summary>
    /// Each row gives a template and the end of its message. The path before the colon leads to the
    /// object at fault, such as Bad/Deep for a child, so that an author can find it in a large
    /// file.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "UiLabel", "Tint": "@nowhere" } ] }""", "'Bad': unknown colour token '@nowhere'")]
    [InlineData("""{ "children": [ { "name": "Deep", "components": [ { "type": "UiLabel", "Size": [10, "@wide"] } ] } ] }""", "'Bad/Deep': unknown spacing token '@wide'")]
    [InlineData("""{ "components": [ { "type": "UiLabel", "font": "@huge" } ] }""", "'Bad': unknown type token '@huge'")]
    [InlineData("""{ "components": [ { "type": "UiLabel", "Style": "@heading" } ] }""", "'Bad': a FontStyle member cannot take the token '@heading'")]
    [InlineData("""{ "children": [ { "name": "Ok", "template": "UI/Button", "with": { "colour": 1 } } ] }""", "'Bad/Ok': the template 'Button' has no parameter 'colour'")]
    [InlineData("""{ "children": [ { "name": "Ok", "template": "UI/Button", "children": [ { "name": "Nope", "override": true } ] } ] }""", "'Bad/Ok': has no child 'Nope' to override")]
    [InlineData("""{ "name": "Plain", "with": { "text": "x" } }""", "'Plain': \"with\" is for an object made from a template")]
    public void Unknown_tokens_and_parameters_are_load_errors_naming_the_file_and_the_object(string json, string problem)
    {
        // Some rows reuse the button, so its file has to be there for all of them.
        using var e = With(("UI/Button.template.json", Button));
        // Adds the name Bad to rows that open with components or children, which keeps the rows
        // short. The replacement works on the whole text, so a nested object in a new row must not
        // start with either key, or it would be renamed as well. The last row names itself Plain
        // and is left as it is.
        e.Context.Resources.Put("Bad", "Bad.template.json", Encoding.UTF8.GetBytes(json.Replace("{ \"components\"", "{ \"name\": \"Bad\", \"components\"").Replace("{ \"children\"", "{ \"name\": \"Bad\", \"children\"")));
        var ex = Assert.Throws<TemplateException>(() => e.Context.Resources.LoadTemplate("Bad"));
        // Compares the whole message, so a change in wording has to be made in the rows too.
        Assert.Equal($"Template 'Bad': {problem}", ex.Message);
    }

    [Fact]
    public void A_parameter_that_names_a_member_the_widget_lacks_is_the_widget_file_s_error()
    {
        // No other template uses this widget and no value is passed for "text". The load must fail
        // all the same, so that the mistake is blamed on the widget's file and not on the first
        // screen that sets the parameter.
        using var e = With(("UI/Broken.template.json", """
            { "name": "Broken", "parameters": { "text": "Caption:UiLabel.Txt" },
              "children": [ { "name": "Caption", "components": [ { "type": "UiLabel" } ] } ] }
            """));
        var ex = Assert.Throws<TemplateException>(() => e.Context.Resources.LoadTemplate("UI/Broken"));
        Assert.Equal("Template 'UI/Broken': 'Broken': parameter 'text': UiLabel has no member 'Txt'", ex.Message);
    }
}
