/*
 * Checks which characters a font face covers, its measures in ems, the faces inside a collection,
 * and the refusal of damaged data. FontFace.Load parses bytes already read, which come from the
 * shipped folder, from a system font found by SystemFontLocator, or from files cut short here. The
 * tests on system fonts need a Chinese font installed on the machine. The last test hands a face's
 * RasterData to raylib and compares the outcome with the face's own measures.
 */
using Raylib_cs;
using Velloria.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib.Tests;

public sealed class FontFaceTests
{
    private static readonly string FontFolder = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Fonts");

    internal static FontFace Shipped(string file) => FontFace.Load(file, File.ReadAllBytes(Path.Combine(FontFolder, file)));

    [Theory]
    [InlineData("Inter-Regular.otf")]
    [InlineData("Inter-Bold.otf")]
    public void Shipped_faces_cover_latin_text_and_leave_cjk_to_the_fallback(string file)
    {
        var face = Shipped(file);
        foreach (var c in "AZaz09 .,!?é€—’“”") Assert.True(face.Has(c), $"missing '{c}'");
        foreach (var c in "你好，玫瑰") Assert.False(face.Has(c), $"'{c}' should come from the fallback");
        Assert.True(face.TryGetAdvance('W', out var w));
        Assert.True(face.TryGetAdvance('i', out var i));
        // Shows that letters have widths of their own. Advances, Ascent and Descent are in ems,
        // and Descent is positive although it reaches below the baseline.
        Assert.True(w > 2 * i);
        Assert.InRange(face.Ascent, 0.7f, 1.2f);
        Assert.InRange(face.Descent, 0.1f, 0.4f);
        Assert.True(face.CharacterCount > 500);
    }

    [Fact]
    public void Bold_is_wider_than_regular()
    {
        Assert.True(Shipped("Inter-Bold.otf").TryGetAdvance('a', out var bold));
        Assert.True(Shipped("Inter-Regular.otf").TryGetAdvance('a', out var regular));
        Assert.True(bold > regular);
    }

    [Fact]
    public void A_font_collection_is_read_face_by_face()
    {
        var match = SystemFontLocator.FontConfigMatch("sans-serif:lang=zh-cn");
        Assert.True(match is not null, "fontconfig found no font");
        var bytes = File.ReadAllBytes(match.Value.Path);
        var face = FontFace.Load("cjk", bytes, match.Value.Index);
        Assert.True(SystemFontLocator.CoversCjk(face), $"{match.Value.Path} has no Chinese characters: install fonts-wqy-microhei");
        // A file with a single face ends the test here, passed; the comparison below needs two.
        if (FontFace.CountFaces(bytes) < 2) return;
        // wqy-microhei.ttc and the Noto CJK collections hold a proportional and a monospaced face.
        var other = FontFace.Load("cjk-1", bytes, match.Value.Index == 0 ? 1 : 0);
        Assert.True(face.TryGetAdvance('i', out var a));
        Assert.True(other.TryGetAdvance('i', out var b));
        Assert.NotEqual(a, b);
        // Faces are numbered from 0, so the count itself is the first index out of range.
        Assert.Throws<FormatException>(() => FontFace.Load("cjk-x", bytes, FontFace.CountFaces(bytes)));
    }

    [Fact]
    public void The_locator_finds_an_installed_cjk_font()
    {
        var face = SystemFontLocator.FindCjkFace();
        Assert.True(face is not null, "no system font covers Chinese: install fonts-wqy-microhei");
        Assert.True(face.TryGetAdvance('玫', out var advance));
        Assert.InRange(advance, 0.9f, 1.1f);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // An sfnt header is 12 bytes and each table record 16, so 200 bytes hold the header and
        // eleven whole records. The fixed seed gives the same noise in each run.
        var inter = File.ReadAllBytes(Path.Combine(FontFolder, "Inter-Regular.otf"));
        var noise = new byte[4096];
        new Random(7).NextBytes(noise);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "header only", inter[..12] },
            { "table directory cut", inter[..200] },
            { "tables cut", inter[..(inter.Length / 2)] },
            { "noise", noise },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_files_are_refused(string what, byte[] data)
    {
        // Assert.Throws takes the exact type only: an IndexOutOfRangeException from reading past
        // the end would fail the test.
        Assert.Throws<FormatException>(() => FontFace.Load(what, data));
    }

    [Fact]
    public unsafe void The_rasteriser_copy_measures_in_ems_from_the_baseline()
    {
        var face = Shipped("Inter-Regular.otf");
        const int size = 100;
        int[] codepoints = ['H', 'p', 'W'];
        GlyphInfo* glyphs;
        // The pins are needed only during the call; the glyphs come back in native memory, in the
        // order of codepoints, and stay there until UnloadFontData frees them with the same count.
        fixed (byte* data = face.RasterData)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, face.RasterData.Length, size, cps, codepoints.Length, FontType.Default);
        try
        {
            // Capitals stand on the baseline and reach up about 0.73 em; descenders go below it.
            var h = glyphs[0];
            // At size 100 one hundredth of an em is one pixel. Offsets count downwards from the
            // baseline, so the top of H lies near -73 and its top plus height near 0.
            Assert.InRange(h.OffsetY, -76, -70);
            Assert.InRange(h.OffsetY + h.Image.Height, -1, 1);
            var p = glyphs[1];
            Assert.InRange(p.OffsetY + p.Image.Height, 15, 28);
            Assert.True(face.TryGetAdvance('W', out var advance));
            // The rasteriser's advance is a whole number of pixels, so one pixel of rounding
            // either way is allowed.
            Assert.InRange(glyphs[2].AdvanceX, (int)(advance * size) - 1, (int)(advance * size) + 1);
        }
        finally
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
