/*
 * Paints one frame's GUI commands in two passes over the draw list. Draw first has Prepare request
 * the characters the glyph atlases lack, then updates the atlases once, and only then draws the
 * visible commands in list order, so later ones cover earlier ones. Rectangles and font sizes come
 * in GUI units and are multiplied by the GUI's scale on the way to pixels. Prepare and DrawLine
 * must look up atlases with the same face and pixel size, or a requested glyph would not be found.
 * The scissor fields carry state between commands of a single Draw call.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Velloria.Engine.Gui;
using Velloria.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Paints the immediate-mode GUI's draw list over the UI: rectangles, outlines and text with the UI's
/// fonts, each command clipped to its rectangle by the scissor. Text is split at newlines and drawn line
/// by line with glyphs rasterised at the real pixel size; nothing is allocated per frame.
/// </summary>
public sealed class GuiRenderer
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.25f;

    private readonly GlyphCache _glyphs;
    /// <summary>
    /// The clip last applied, in unscaled GUI units; it means something only while _scissorOn is
    /// true.
    /// </summary>
    private UiRect _scissor;
    private bool _scissorOn;

    public GuiRenderer(GlyphCache glyphs) => _glyphs = glyphs;

    /// <summary>The fonts text is drawn with (no text is drawn without them).</summary>
    public FontSet? Fonts { get; set; }

    public void Draw(ImmediateGui gui)
    {
        var list = gui.DrawList;
        if (list.Count == 0) return;
        var scale = gui.Scale;
        var fonts = Fonts;
        if (fonts is not null)
        {
            // Requests for all text commands are gathered before the single atlas update,
            // including text the drawing pass may skip as not visible.
            for (var i = 0; i < list.Count; i++)
            {
                ref readonly var c = ref list[i];
                if (c.Kind == GuiCommandKind.Text && c.Text is not null) Prepare(fonts, c.Text, LabelPainter.PixelSizeFor(c.FontSize, scale));
            }

            _glyphs.UpdatePending();
        }

        // Starting with no scissor makes the first visible command set its own, even if its clip
        // equals the last one of the previous frame, when the scale may have been different.
        _scissorOn = false;
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            // Skipped before SetScissor, so an invisible command causes no scissor change.
            if (!GuiDrawList.IsVisible(c)) continue;
            SetScissor(c.Clip, scale);
            var r = new Rectangle(c.Rect.X * scale, c.Rect.Y * scale, c.Rect.Width * scale, c.Rect.Height * scale);
            switch (c.Kind)
            {
                case GuiCommandKind.Fill:
                    RL.DrawRectangleRec(r, UiRenderer.ToRl(c.Color));
                    break;
                case GuiCommandKind.Outline:
                    // The outline stays one pixel thick at any scale.
                    RL.DrawRectangleLinesEx(r, 1f, UiRenderer.ToRl(c.Color));
                    break;
                case GuiCommandKind.Text when fonts is not null && c.Text is not null:
                    DrawText(fonts, c, scale);
                    break;
            }
        }

        // A scissor left on would also clip whatever is drawn after the GUI.
        if (_scissorOn) RL.EndScissorMode();
        _scissorOn = false;
    }

    private void SetScissor(UiRect clip, float scale)
    {
        // Comparing unscaled clips is enough because the scale is constant within one Draw; runs
        // of commands with the same clip share one scissor.
        if (_scissorOn && clip == _scissor) return;
        if (_scissorOn) RL.EndScissorMode();
        // Edges are rounded outward so partly covered pixels stay visible: at scale 1.5 a clip
        // from 10.5 to 30.5 spans 15.75 to 45.75 and becomes 15 to 46, 31 pixels wide. An inverted
        // clip gets size 0.
        var x = (int)MathF.Floor(clip.X * scale);
        var y = (int)MathF.Floor(clip.Y * scale);
        var right = (int)MathF.Ceiling(clip.Right * scale);
        var bottom = (int)MathF.Ceiling(clip.Bottom * scale);
        RL.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
        _scissor = clip;
        _scissorOn = true;
    }

    private void Prepare(FontSet fonts, string text, int pixelSize)
    {
        if (pixelSize == 0) return;
        var primary = _glyphs.Get(fonts.Regular, pixelSize, latin: true);
        var span = text.AsSpan();
        while (!span.IsEmpty)
        {
            // A broken surrogate decodes to the replacement character and still consumes input, so
            // the loop ends.
            Rune.DecodeFromUtf16(span, out var rune, out var used);
            span = span[used..];
            var cp = rune.Value;
            if (cp < 32 || primary.Contains(cp)) continue;
            var face = fonts.FaceFor(cp, FontStyle.Regular);
            if (face is null) continue;
            var atlas = face == primary.Face ? primary : _glyphs.Get(face, pixelSize); // the CJK or the emoji face's atlas
            atlas.Request(cp);
        }
    }

    private void DrawText(FontSet fonts, in GuiDrawCommand c, float scale)
    {
        var pixelSize = LabelPainter.PixelSizeFor(c.FontSize, scale);
        if (pixelSize == 0) return;
        var em = c.FontSize * scale;
        var lineHeight = em * LineSpacing;
        var face = fonts.Regular;
        var rect = new Rectangle(c.Rect.X * scale, c.Rect.Y * scale, c.Rect.Width * scale, c.Rect.Height * scale);
        // One line of slack on both sides keeps lines that only partly reach into the clip; the
        // scissor cuts off the rest.
        var clipBottom = (c.Clip.Bottom * scale) + lineHeight;
        var clipTop = (c.Clip.Y * scale) - lineHeight;
        var text = c.Text.AsSpan();

        // A text that ends with a newline has no line after it; a block taller than its rectangle starts at the top.
        var lines = 1;
        // "a\nb\n" counts as two lines; the loop below still visits the empty remainder, which
        // draws nothing.
        var counted = text.EndsWith('\n') ? text[..^1] : text;
        foreach (var ch in counted) if (ch == '\n') lines++;
        var blockHeight = lines * lineHeight;
        var top = blockHeight > rect.Height ? rect.Y : c.VAlign switch
        {
            TextVAlign.Middle => rect.Y + ((rect.Height - blockHeight) * 0.5f),
            TextVAlign.Bottom => rect.Y + rect.Height - blockHeight,
            _ => rect.Y,
        };

        var tint = UiRenderer.ToRl(c.Color);
        // Half of the extra line spacing goes above the em box, and the face's baseline is
        // measured from there.
        var baselineInLine = ((lineHeight - em) * 0.5f) + LabelPainter.BaselineInLine(face, em);
        var lineTop = top;
        while (true)
        {
            var end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            // Lines only move downward, so none after this one can be visible.
            if (lineTop > clipBottom) break;
            if (lineTop >= clipTop)
            {
                var x = c.Align switch
                {
                    TextAlign.Center => rect.X + ((rect.Width - Measure(fonts, line, em)) * 0.5f),
                    TextAlign.Right => rect.X + rect.Width - Measure(fonts, line, em),
                    _ => rect.X,
                };
                DrawLine(fonts, line, MathF.Round(x), MathF.Round(lineTop + baselineInLine), em, pixelSize, tint);
            }

            if (end < 0) break;
            text = text[(end + 1)..];
            lineTop += lineHeight;
        }
    }

    /// <summary>
    /// The pen keeps its fraction and only each glyph's position is rounded, so rounding errors do
    /// not add up along the line.
    /// </summary>
    private void DrawLine(FontSet fonts, ReadOnlySpan<char> line, float pen, float baseline, float em, int pixelSize, Raylib_cs.Color tint)
    {
        var primaryFace = fonts.Regular;
        var primary = _glyphs.Get(primaryFace, pixelSize, latin: true);
        while (!line.IsEmpty)
        {
            Rune.DecodeFromUtf16(line, out var rune, out var used);
            line = line[used..];
            var cp = rune.Value;
            if (cp < 32)
            {
                if (cp == '\t') pen += em * 2f;
                continue;
            }

            var face = primaryFace.Has(cp) ? primaryFace : fonts.FaceFor(cp, FontStyle.Regular);
            if (face is null)
            {
                // No face has the character: nothing is drawn, but the pen still moves so the
                // following text keeps its place.
                pen += fonts.Advance(cp, FontStyle.Regular) * em;
                continue;
            }

            var atlas = face == primaryFace ? primary : _glyphs.Get(face, pixelSize);
            if (atlas.TryGet(cp, out var slot) && !slot.IsBlank)
            {
                var dest = new Rectangle(MathF.Round(pen) + slot.OffsetX, baseline + slot.OffsetY, slot.Source.Width, slot.Source.Height);
                RL.DrawTexturePro(atlas.Texture, slot.Source, dest, Vector2.Zero, 0f, tint);
            }

            face.TryGetAdvance(cp, out var advance);
            pen += advance * em;
        }
    }

    /// <summary>
    /// Sums the advances at the unrounded em, giving the width in pixels that centred and
    /// right-aligned lines are placed by.
    /// </summary>
    private static float Measure(FontSet fonts, ReadOnlySpan<char> line, float em)
    {
        var width = 0f;
        while (!line.IsEmpty)
        {
            Rune.DecodeFromUtf16(line, out var rune, out var used);
            line = line[used..];
            if (rune.Value < 32) continue;
            width += fonts.Advance(rune.Value, FontStyle.Regular) * em;
        }

        return width;
    }
}
