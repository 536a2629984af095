/*
 * Changes the text or size of one label, renders, and then asks the backend's glyph atlases what
 * they hold. An atlas is looked up by face and pixel size, which here is 1.25 times the label's
 * font size: 20 becomes 25, 12 becomes 15 and 40 becomes 50. Each change is made inside window.Run
 * and is followed by a rendered frame before the atlas is examined.
 */
using Velloria.Engine.Ui;
using static Velloria.Engine.Raylib.Tests.SceneBuilder;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>How the per-size glyph atlases fill, grow and go away, watched through the real backend.</summary>
[Collection(WindowCollection.Name)]
public sealed class GlyphCacheTests(WindowFixture window)
{
    [Fact]
    public void New_characters_join_the_atlas_of_their_size_and_glyphs_already_there_keep_their_place()
    {
        var root = window.NewRoot();
        UiLabel label = null!;
        window.Run(() =>
        {
            Backdrop(root);
            label = Label(root, "abc", 0, 0, 340, 200, size: 20);
        });
        window.Render(1);
        var fonts = window.Backend.Fonts!;
        var latin = window.Backend.Glyphs.Get(fonts.Regular, 25);
        Assert.True(latin.TryGet('a', out var a));
        // The label holds only abc, so finding ~ shows that the atlas was filled ahead of use.
        Assert.True(latin.Contains('~') && !latin.Contains('é'), "a Latin atlas starts with printable ASCII only");
        var uploads = latin.Uploads;

        window.Run(() => label.Text = "abc é€ 你好");
        window.Render(1);
        Assert.True(latin.Contains('é') && latin.Contains('€'));
        Assert.True(latin.TryGet('a', out var again) && again == a);
        // é and € arrive in the same frame and share one upload.
        Assert.Equal(uploads + 1, latin.Uploads);
        var cjk = window.Backend.Glyphs.Get(fonts.Fallback!, 25);
        Assert.True(cjk.Contains('你') && cjk.Contains('好') && !cjk.Contains('a'));

        // Hundreds of new characters make the atlas taller; the earlier ones stay where they were.
        var first = cjk.TryGet('你', out var ni) ? ni : default;
        var height = cjk.Height;
        // U+4E00 to U+5057; characters the fallback font itself lacks are excused below.
        var many = new string(Enumerable.Range(0x4E00, 600).Select(c => (char)c).ToArray());
        window.Run(() => label.Text = many);
        window.Render(1);
        Assert.True(cjk.Height > height, $"still {cjk.Height} pixels tall");
        Assert.All(many, c => Assert.True(cjk.Contains(c) || !fonts.Fallback!.Has(c)));
        Assert.True(cjk.TryGet('你', out var moved) && moved == first);
    }

    [Fact]
    public void Sizes_no_text_uses_any_more_are_dropped_after_a_while()
    {
        var root = window.NewRoot();
        UiLabel label = null!;
        window.Run(() =>
        {
            Backdrop(root);
            label = Label(root, "Velloria", 0, 0, 300, 60, size: 12);
        });
        window.Render(1);
        var fonts = window.Backend.Fonts!;
        Assert.True(window.Backend.Glyphs.Contains(fonts.Regular, 15));

        window.Run(() => label.FontSize = 40);
        window.Render(1);
        Assert.True(window.Backend.Glyphs.Contains(fonts.Regular, 15), "dropped at once");
        // The old size outlives its last use by KeepFrames; the 61 further frames leave room for
        // the atlas to be dropped somewhat later than that.
        window.Run(() => window.Host.Step(GlyphCache.KeepFrames + 61));
        Assert.False(window.Backend.Glyphs.Contains(fonts.Regular, 15));
        Assert.True(window.Backend.Glyphs.Contains(fonts.Regular, 50));
    }
}
