using Velloria.Engine.Logging;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Raylib;

/// <summary>
/// The faces text is drawn with: the shipped Latin font in its two styles, a fallback face (a system
/// CJK font) for the characters the Latin font lacks, and an emoji face (a monochrome outline font)
/// for the emoji and symbols neither has. The choice is made per character, the same way for
/// measuring and for drawing.
/// </summary>
public sealed class FontSet
{
    /// <summary>Resource paths of the shipped Latin font.</summary>
    public const string RegularPath = "Fonts/Inter-Regular";
    public const string BoldPath = "Fonts/Inter-Bold";

    public FontSet(FontFace regular, FontFace bold, FontFace? fallback, FontFace? emoji = null)
    {
        Regular = regular;
        Bold = bold;
        Fallback = fallback;
        Emoji = emoji;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    /// <summary>The face for characters the Latin font lacks (null when no system font covers CJK).</summary>
    public FontFace? Fallback { get; }

    /// <summary>The face for emoji and symbols the other faces lack (null when no emoji font is installed).</summary>
    public FontFace? Emoji { get; }

    /// <summary>The Latin face of a style (its line metrics place the baseline of every line in that style).</summary>
    public FontFace Primary(FontStyle style) => style == FontStyle.Bold ? Bold : Regular;

    /// <summary>The face that draws a character: the style's Latin face, else the fallback, else the emoji face, else none.</summary>
    public FontFace? FaceFor(int codepoint, FontStyle style)
    {
        var primary = Primary(style);
        if (primary.Has(codepoint)) return primary;
        if (Fallback is not null && Fallback.Has(codepoint)) return Fallback;
        return Emoji is not null && Emoji.Has(codepoint) ? Emoji : null;
    }

    /// <summary>The advance of a character in ems; a character no face has takes the Latin font's missing-glyph width.</summary>
    public float Advance(int codepoint, FontStyle style)
    {
        var primary = Primary(style);
        if (primary.TryGetAdvance(codepoint, out var advance)) return advance;
        if (Fallback is not null && Fallback.TryGetAdvance(codepoint, out advance)) return advance;
        if (Emoji is not null && Emoji.TryGetAdvance(codepoint, out advance)) return advance;
        // Joiners and variation selectors between the parts of an emoji take no room.
        if (IsInvisible(codepoint)) return 0;
        return primary.MissingAdvance;
    }

    /// <summary>Zero width joiner, variation selectors and tag characters: parts of an emoji that are not drawn on their own.</summary>
    public static bool IsInvisible(int codepoint) =>
        codepoint is 0x200D or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0020 and <= 0xE007F);

    /// <summary>
    /// Reads the shipped Latin font from the resources and looks for a system CJK font and a system
    /// emoji font. Null (with a logged error) when the Latin font is missing or damaged: then no text can be drawn.
    /// </summary>
    public static FontSet? Load(BuiltinResources resources, EngineLog log, Func<FontFace?>? findFallback = null, Func<FontFace?>? findEmoji = null)
    {
        var regular = LoadFace(resources, RegularPath, log);
        if (regular is null) return null;
        var bold = LoadFace(resources, BoldPath, log) ?? regular;
        var fallback = (findFallback ?? (() => SystemFontLocator.FindCjkFace(log)))();
        if (fallback is null) log.Warning("No system font for Chinese characters was found; they are not drawn.");
        var emoji = (findEmoji ?? (() => SystemFontLocator.FindEmojiFace(log)))();
        if (emoji is null) log.Warning("No monochrome emoji font was found; emoji are not drawn.");
        return new FontSet(regular, bold, fallback, emoji);
    }

    private static FontFace? LoadFace(BuiltinResources resources, string path, EngineLog log)
    {
        var asset = resources.Load<FontAsset>(path);
        if (asset is null)
        {
            log.Error($"The font {path} is missing from the resources.");
            return null;
        }
        try
        {
            return FontFace.Load(asset.Name, asset.Data);
        }
        catch (FormatException e)
        {
            log.Error(e.Message);
            return null;
        }
    }
}
