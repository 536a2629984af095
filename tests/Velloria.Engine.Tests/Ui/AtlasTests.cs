/*
 * Follows a sprite atlas from its files to a live button. The fixture writes the atlas JSON, its
 * picture and a screen template that names the atlas by path; the test loads the atlas first, then
 * the screen, and expects both to hold the same atlas object. It then instantiates the screen
 * under a UiRoot and steps once, so that the button's look is applied. Broken and missing atlases
 * come last, and give null and a log message.
 */
using System.Numerics;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

public class AtlasTests
{
    // The smallest PNG header: signature and an IHDR chunk of 256 × 128.
    private static readonly byte[] Png =
    [
        0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 1, 0, 0, 0, 0, 128, 8, 6, 0, 0, 0,
    ];

    /// <summary>
    /// The scale is the number of picture pixels per design unit, so the button of 96 × 64 pixels
    /// measures 48 × 32 in a layout. The dot has no border, which covers the optional case.
    /// </summary>
    private const string Atlas = """
        { "scale": 2, "sprites": {
            "button": { "x": 0, "y": 0, "w": 96, "h": 64, "border": [24, 20, 24, 16] },
            "dot": { "x": 100, "y": 4, "w": 8, "h": 8 } } }
        """;

    private const string Screen = """
        { "name": "Screen", "children": [
            { "name": "Ok", "components": [
              { "type": "UiSprite", "Atlas": "UI/Common", "Sprite": "button", "Sliced": true, "Size": [120, 40] },
              { "type": "UiButtonLook", "Disabled": "#80808080" }, { "type": "UiButton", "IsEnabled": false } ] },
            { "name": "Panel", "components": [ { "type": "UiShape", "Outline": "#FF000080", "CornerRadius": 8 } ] } ] }
        """;

    [Fact]
    public void An_atlas_loads_from_its_json_and_picture_and_templates_name_it_by_path()
    {
        using var e = new EngineFixture(dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "UI"));
            File.WriteAllText(Path.Combine(dir, "UI", "Common.json"), Atlas);
            File.WriteAllBytes(Path.Combine(dir, "UI", "Common.png"), Png);
            File.WriteAllText(Path.Combine(dir, "UI", "Screen.template.json"), Screen);
            // A sprite of zero width makes the whole atlas unusable, so LoadAtlas returns null for
            // it.
            File.WriteAllText(Path.Combine(dir, "UI", "Broken.json"), """{ "sprites": { "x": { "w": 0, "h": 4 } } }""");
        });
        var atlas = e.Context.Resources.LoadAtlas("UI/Common")!;
        // A second load gives back the same object, which lets the sprites of a screen share one
        // texture.
        Assert.Same(atlas, e.Context.Resources.LoadAtlas("UI/Common"));
        Assert.Equal((256, 128), (atlas.Texture!.Width, atlas.Texture.Height));
        var button = atlas.Find("button")!.Value;
        Assert.Equal((0, 0, 96, 64, 2f), (button.X, button.Y, button.W, button.H, button.Scale));
        Assert.Equal(new Vector4(24, 20, 24, 16), button.Border);
        Assert.Equal(new Vector2(48, 32), button.DesignSize);
        Assert.False(atlas.Find("dot")!.Value.HasBorder);
        Assert.Null(atlas.Find("nothing"));

        var screen = e.Context.Resources.LoadTemplate("UI/Screen")!;
        var sprite = screen.Find("Ok")!.GetComponent<UiSprite>()!;
        Assert.Same(atlas, sprite.Atlas);
        Assert.Equal(button, sprite.Region);
        // The last pair of hex digits is the alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), screen.Find("Panel")!.GetComponent<UiShape>()!.Outline);

        // A look is applied once the button is live, on the copy's designed tint (not twice).
        Assert.Equal(Color.White, sprite.Tint);
        // The loaded template stays outside the world, which is why its tint is still white above.
        // A copy below a UiRoot in the world is needed for the look to act.
        var root = new GameObject("UIRoot");
        root.AddComponent<UiRoot>();
        e.World.AddRoot(root);
        var live = e.World.Instantiate(screen, root.Transform).Find("Ok")!;
        e.Host.Step();
        // The expected tint is the designed white multiplied once by Disabled. A second
        // application would multiply the grey by itself and come out darker.
        var disabled = Color.White * live.GetComponent<UiButtonLook>()!.Disabled;
        Assert.Equal((UiButtonState.Disabled, disabled), (live.GetComponent<UiButton>()!.State, live.GetComponent<UiSprite>()!.Tint));

        Assert.Null(e.Context.Resources.LoadAtlas("UI/Broken"));
        Assert.Null(e.Context.Resources.LoadAtlas("UI/Missing"));
        // Two messages for the two failed loads, so neither fails silently.
        Assert.Equal(2, e.Log.Messages.Count(m => m.Contains("UI/Broken") || m.Contains("UI/Missing")));
    }
}
