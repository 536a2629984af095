using System.Numerics;
using System.Text;
using Raylib_cs;
using Velloria.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Draws a label's laid-out lines (<see cref="UiLabel.Lines"/>, placed by <see cref="UiLabel.GetLineOffset"/>)
/// with glyphs rasterised at the real pixel size: the final font size × the UI scale, rounded. The pen
/// moves by the fonts' exact advances at the unrounded size, so the drawn lines are as wide as the
/// measured ones; each glyph starts on a whole pixel and the baseline sits on a pixel row, so text is
/// sharp. An object scale near 1 (a pressed button) keeps the glyphs at 1:1; a clearly different one
/// (an animation) draws the unscaled size's glyphs scaled instead of rasterising every step.
/// </summary>
public sealed class LabelPainter
{
    /// <summary>Object scales this close to 1 keep glyphs at 1:1.</summary>
    public const float CrispScaleTolerance = 0.06f;

    /// <summary>Rasterised sizes stop here; bigger text is drawn scaled up.</summary>
    public const int MaxPixelSize = 256;

    private readonly FontSet _fonts;
    private readonly GlyphCache _cache;

    public LabelPainter(FontSet fonts, GlyphCache cache)
    {
        _fonts = fonts;
        _cache = cache;
    }

    public FontSet Fonts => _fonts;

    /// <summary>Where the glyphs drawn are marked (the UI layer's tiles), if anywhere.</summary>
    public TileCoverage? Coverage { get; init; }

    /// <summary>The em size in pixels a label's glyphs are rasterised at, for a UI scale (0 when too small to draw).</summary>
    public static int PixelSizeFor(float fontSize, float uiScale)
    {
        var px = fontSize * uiScale;
        return px < 1f ? 0 : Math.Min(MaxPixelSize, (int)MathF.Round(px));
    }

    /// <summary>Queues the characters of the label that its atlases lack (drawing comes after <see cref="GlyphCache.UpdatePending"/>).</summary>
    public void Prepare(UiLabel label, float uiScale)
    {
        var lines = label.Lines;
        if (lines.Count == 0) return;
        var pixelSize = PixelSizeFor(label.FinalFontSize, uiScale);
        if (pixelSize == 0) return;
        var style = label.Style;
        var primary = _cache.Get(_fonts.Primary(style), pixelSize, latin: true);
        GlyphAtlas? fallback = null, emoji = null;
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i].Text.AsSpan();
            while (!text.IsEmpty)
            {
                Rune.DecodeFromUtf16(text, out var rune, out var used);
                text = text[used..];
                var cp = rune.Value;
                if (primary.Contains(cp)) continue;
                var face = _fonts.FaceFor(cp, style);
                if (face is null) continue;
                AtlasFor(face, primary, ref fallback, ref emoji, pixelSize).Request(cp);
            }
        }
    }

    /// <summary>
    /// Draws the label whose rectangle's top-left corner is at <paramref name="topLeft"/> (window pixels).
    /// Lines entirely outside the rows <paramref name="visibleTop"/>..<paramref name="visibleBottom"/> are skipped.
    /// </summary>
    public void Draw(UiLabel label, Vector2 topLeft, Vector2 objectScale, float uiScale, float visibleTop, float visibleBottom)
    {
        var lines = label.Lines;
        if (lines.Count == 0 || label.Tint.A <= 0) return;
        var size = label.FinalFontSize;
        var pixelSize = PixelSizeFor(size, uiScale);
        if (pixelSize == 0) return;
        var style = label.Style;
        var primaryFace = _fonts.Primary(style);
        var primary = _cache.Get(primaryFace, pixelSize, latin: true);
        GlyphAtlas? fallback = null, emoji = null;

        var crisp = MathF.Abs(objectScale.X - 1f) < CrispScaleTolerance && MathF.Abs(objectScale.Y - 1f) < CrispScaleTolerance;
        var emX = size * uiScale * objectScale.X;
        var emY = size * uiScale * objectScale.Y;
        var glyphScale = crisp ? 1f : emY / pixelSize;
        if (emY > MaxPixelSize) glyphScale = emY / pixelSize;
        var baselineInBox = BaselineInLine(primaryFace, emY);
        var tint = UiRenderer.ToRl(label.Tint);
        var emboldenFallback = style == FontStyle.Bold && _fonts.Fallback is not null && _fonts.Fallback != _fonts.Bold;
        var emboldenShift = MathF.Max(1f, MathF.Round(pixelSize / 24f)) * glyphScale;

        for (var i = 0; i < lines.Count; i++)
        {
            var offset = label.GetLineOffset(i);
            var lineTop = topLeft.Y + offset.Y * objectScale.Y * uiScale;
            if (lineTop > visibleBottom || lineTop + emY * 1.5f < visibleTop) continue;
            var baseline = lineTop + baselineInBox;
            if (crisp) baseline = MathF.Round(baseline);
            var pen = topLeft.X + offset.X * objectScale.X * uiScale;
            var text = lines[i].Text.AsSpan();
            while (!text.IsEmpty)
            {
                Rune.DecodeFromUtf16(text, out var rune, out var used);
                text = text[used..];
                var cp = rune.Value;
                var face = primaryFace.Has(cp) ? primaryFace : _fonts.FaceFor(cp, style);
                if (face is null)
                {
                    pen += _fonts.Advance(cp, style) * emX;
                    continue;
                }
                var atlas = AtlasFor(face, primary, ref fallback, ref emoji, pixelSize);
                if (atlas.TryGet(cp, out var slot) && !slot.IsBlank)
                {
                    var x = (crisp ? MathF.Round(pen) : pen) + slot.OffsetX * glyphScale;
                    var dest = new Rectangle(x, baseline + slot.OffsetY * glyphScale, slot.Source.Width * glyphScale, slot.Source.Height * glyphScale);
                    Coverage?.Mark(dest.X, dest.Y, dest.Width + (emboldenFallback ? emboldenShift : 0f), dest.Height);
                    RL.DrawTexturePro(atlas.Texture, slot.Source, dest, Vector2.Zero, 0f, tint);
                    if (emboldenFallback && face == _fonts.Fallback)
                    {
                        dest.X += emboldenShift;
                        RL.DrawTexturePro(atlas.Texture, slot.Source, dest, Vector2.Zero, 0f, tint);
                    }
                }
                face.TryGetAdvance(cp, out var advance);
                pen += advance * emX;
            }
        }
    }

    /// <summary>
    /// The atlas of the face that draws a character at this size: the primary one, or the fallback's or
    /// the emoji face's, each fetched once per label (a run of text switches faces character by character,
    /// so the characters after an emoji are drawn from their own face again).
    /// </summary>
    private GlyphAtlas AtlasFor(FontFace face, GlyphAtlas primary, ref GlyphAtlas? fallback, ref GlyphAtlas? emoji, int pixelSize)
    {
        if (face == primary.Face) return primary;
        if (face == _fonts.Emoji) return emoji ??= _cache.Get(face, pixelSize);
        return fallback ??= _cache.Get(face, pixelSize);
    }

    /// <summary>
    /// How far below the top of a line's box (one font size tall) the baseline lies, in pixels: the
    /// face's ascent-to-descent box is centred in the line's box, which centres capitals and CJK glyphs.
    /// </summary>
    public static float BaselineInLine(FontFace face, float emPixels) =>
        (emPixels - (face.Ascent + face.Descent) * emPixels) * 0.5f + face.Ascent * emPixels;
}
