/*
 * Draws the control sprites in code and returns them as a list that can go to AtlasPacker. Paint
 * calls one method per sprite; most pass a drawing callback to Sprite, which has Render produce
 * the pixels and then sets one border width for all four sides. DividerFade and Dot call Render
 * themselves because they change the image before wrapping it, and DividerFade also needs borders
 * on two sides only. Callbacks paint back to front: fill first, then outline and edge light, since
 * each step covers or blends with the one before. The only state shared between the steps is the
 * canvas, so a helper that clips or moves it restores it before returning.
 */
using SkiaSharp;

namespace Velloria.AssetGen.Atlas;

/// <summary>
/// Paints the panels and controls of the design system procedurally. Every sprite is drawn in design
/// units on a canvas scaled to atlas pixels; nine-slice borders are given in design units and
/// converted. Whatever fades or changes along a side (sheen, shadow) stays inside the borders, so
/// the stretched middle rows and columns are uniform.
/// </summary>
internal static class ControlPainter
{
    /// <summary>
    /// The scale is atlas pixels per design unit. The order here does not affect the atlas, because
    /// AtlasPacker.Pack sorts its input, but each name has to be unique among the sprites packed
    /// together or Pack throws.
    /// </summary>
    public static IReadOnlyList<SpriteImage> Paint(int scale) => new[]
    {
        Panel(scale),
        Card(scale),
        ButtonPrimary(scale),
        ButtonSecondary(scale),
        ButtonDisabled(scale),
        Input(scale),
        InputFocus(scale),
        Tab(scale),
        TabOn(scale),
        CheckOff(scale),
        CheckOn(scale),
        Circle(scale),
        CirclePrimary(scale),
        MessageBox(scale),
        Divider(scale),
        DividerFade(scale),
        Dot(scale),
    };

    // Geometry in design units; the design system document quotes these numbers.
    public const float PanelRadius = 20, CardRadius = 14, ControlRadius = 12, TabRadius = 16, CheckRadius = 6;
    /// <summary>
    /// Room on each side of the msgbox sprite between its edge and the visible box, kept for the
    /// shadow. Whoever places the sprite has to enlarge the target by this much on every side, as
    /// PreviewSheet does, or the box comes out too small.
    /// </summary>
    public const float MessageBoxShadow = 16;

    /// <summary>
    /// The 24-unit border covers both the 20-unit corner radius and the 20-unit sheen, leaving 64 -
    /// 48 = 16 units in the middle to stretch. A larger radius or sheen depth needs a larger
    /// border.
    /// </summary>
    private static SpriteImage Panel(int s) => Sprite("panel", 64, 64, 24, s, c =>
    {
        var rr = Round(0, 0, 64, 64, PanelRadius);
        Fill(c, rr, Palette.Surface);
        Stroke(c, rr, 1, White(0.08f));
        Sheen(c, rr, 1, White(0.10f), 20);
    });

    /// <summary>
    /// Border 16 holds the 14-unit corners and the 13-unit sheen, and again leaves 16 middle units
    /// of the 48.
    /// </summary>
    private static SpriteImage Card(int s) => Sprite("card", 48, 48, 16, s, c =>
    {
        var rr = Round(0, 0, 48, 48, CardRadius);
        Fill(c, rr, Palette.SurfaceHigh);
        Stroke(c, rr, 1, White(0.07f));
        Sheen(c, rr, 1, White(0.09f), 13);
    });

    /// <summary>
    /// Light from the top and shade from the bottom each reach 12 units, so both end inside the
    /// 14-unit borders and keep their depth when the button is stretched.
    /// </summary>
    private static SpriteImage ButtonPrimary(int s) => Sprite("button_primary", 44, 44, 14, s, c =>
    {
        var rr = Round(0, 0, 44, 44, ControlRadius);
        FillVertical(c, rr, Palette.RoseTop, Palette.RoseBottom);
        Stroke(c, rr, 1, new SKColor(0x80, 0x14, 0x36, 0x55));
        Sheen(c, rr, 1.25f, White(0.34f), 12);
        Shade(c, rr, 1.25f, new SKColor(0x5A, 0x08, 0x22, 0x40), 12);
    });

    /// <summary>
    /// The fill is gold at alpha 16 of 255, so whatever lies behind the button shows through and
    /// the outline carries the shape.
    /// </summary>
    private static SpriteImage ButtonSecondary(int s) => Sprite("button_secondary", 44, 44, 14, s, c =>
    {
        var rr = Round(0, 0, 44, 44, ControlRadius);
        Fill(c, rr, Palette.Gold.WithAlpha(0x10));
        Stroke(c, rr, 1.5f, Palette.Gold.WithAlpha(0xD0));
    });

    private static SpriteImage ButtonDisabled(int s) => Sprite("button_disabled", 44, 44, 14, s, c =>
    {
        var rr = Round(0, 0, 44, 44, ControlRadius);
        Fill(c, rr, White(0.08f));
        Stroke(c, rr, 1, White(0.06f));
    });

    private static SpriteImage Input(int s) => Sprite("input", 44, 44, 14, s, c =>
    {
        var rr = Round(0, 0, 44, 44, ControlRadius);
        Fill(c, rr, Palette.SurfaceLow);
        // The shade starts at the top here, unlike on the primary button, which makes the field
        // look sunken. It is drawn before the outline so that it does not darken the line.
        Shade(c, rr, 2.5f, new SKColor(0, 0, 0, 0x30), 12, fromTop: true);
        Stroke(c, rr, 1, White(0.14f));
    });

    /// <summary>
    /// Shares size, radius and border with the plain input, so one can replace the other without
    /// any change of layout.
    /// </summary>
    private static SpriteImage InputFocus(int s) => Sprite("input_focus", 44, 44, 14, s, c =>
    {
        var rr = Round(0, 0, 44, 44, ControlRadius);
        Fill(c, rr, new SKColor(0x22, 0x09, 0x1C));
        // The glow goes under the outline: its strongest part lies at the edge, where the sharp
        // 1.5-unit line then covers it.
        InnerGlow(c, rr, 5, Palette.RoseLight.WithAlpha(0x22));
        Stroke(c, rr, 1.5f, Palette.RoseLight);
    });

    /// <summary>
    /// The border equals the corner radius, so the two borders take 32 of the 40 units of height
    /// and leave 8 rows to stretch.
    /// </summary>
    private static SpriteImage Tab(int s) => Sprite("tab", 56, 40, TabRadius, s, c =>
    {
        var rr = Round(0, 0, 56, 40, TabRadius);
        Fill(c, rr, White(0.05f));
        Stroke(c, rr, 1, White(0.08f));
    });

    private static SpriteImage TabOn(int s) => Sprite("tab_on", 56, 40, TabRadius, s, c =>
    {
        var rr = Round(0, 0, 56, 40, TabRadius);
        FillVertical(c, rr, Palette.RoseTop, Palette.RoseBottom);
        Stroke(c, rr, 1, new SKColor(0x80, 0x14, 0x36, 0x55));
        Sheen(c, rr, 1.25f, White(0.32f), 12);
    });

    /// <summary>
    /// Border 0 means there is no nine-slice here. The box is inset by 2 units on each side of the
    /// 24-unit sprite, and CheckOn uses the same rectangle, so switching between them does not move
    /// the box.
    /// </summary>
    private static SpriteImage CheckOff(int s) => Sprite("check_off", 24, 24, 0, s, c =>
    {
        var rr = Round(2, 2, 20, 20, CheckRadius);
        Fill(c, rr, White(0.04f));
        Stroke(c, rr, 1.75f, White(0.55f));
    });

    private static SpriteImage CheckOn(int s) => Sprite("check_on", 24, 24, 0, s, c =>
    {
        var rr = Round(2, 2, 20, 20, CheckRadius);
        FillVertical(c, rr, Palette.RoseTop, Palette.RoseBottom);
        Sheen(c, rr, 1, White(0.30f), 8);
        // The tick's coordinates count from the sprite's corner, not from the box's corner at (2,
        // 2). Moving or resizing the box therefore means editing this path too.
        using var tick = SKPath.ParseSvgPathData("M7.4 12.3L10.5 15.3L16.6 9.1");
        using var paint = StrokePaint(2.1f, Palette.TextPrimary);
        c.DrawPath(tick, paint);
    });

    /// <summary>
    /// A radius of 24, half the side of 48, turns the rounded rectangle into a circle. With border
    /// 0 the whole picture scales, so it stays round only when drawn with equal width and height.
    /// </summary>
    private static SpriteImage Circle(int s) => Sprite("circle", 48, 48, 0, s, c =>
    {
        var rr = Round(0, 0, 48, 48, 24);
        Fill(c, rr, Palette.Surface.WithAlpha(0xC8));
        Stroke(c, rr, 1, White(0.16f));
        Sheen(c, rr, 1.25f, White(0.16f), 22);
    });

    private static SpriteImage CirclePrimary(int s) => Sprite("circle_primary", 48, 48, 0, s, c =>
    {
        var rr = Round(0, 0, 48, 48, 24);
        FillVertical(c, rr, Palette.RoseTop, Palette.RoseBottom);
        Stroke(c, rr, 1, new SKColor(0x80, 0x14, 0x36, 0x55));
        Sheen(c, rr, 1.25f, White(0.34f), 20);
    });

    private static SpriteImage MessageBox(int s)
    {
        const float m = MessageBoxShadow, size = 96;
        // The border has to span the shadow room as well as the corner: 16 + 20 + 4 = 40 units,
        // which leaves 96 - 80 = 16 to stretch.
        return Sprite("msgbox", size, size, m + PanelRadius + 4, s, c =>
        {
            var box = Round(m, m, size - 2 * m, size - 2 * m, PanelRadius);
            using (var shadow = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            {
                // The canvas is moved 4 units down for the shadow alone. Without the Restore, the
                // fill, outline and sheen would move down with it.
                c.Save();
                c.Translate(0, 4);
                c.DrawRoundRect(box, shadow);
                c.Restore();
            }
            // The box is 64 units high and starts at y = 16, so the first colour holds for 0.35 *
            // 64 = 22.4 units, to y = 38.4, before it runs towards SurfaceHigh.
            FillVertical(c, box, new SKColor(0x44, 0x19, 0x3B), Palette.SurfaceHigh, 0.35f);
            Stroke(c, box, 1, White(0.10f));
            Sheen(c, box, 1, White(0.12f), 20);
        });
    }

    private static SpriteImage Divider(int s) => Sprite("divider", 8, 1, 0, s, c =>
    {
        using var paint = new SKPaint { Color = SKColors.White };
        c.DrawRect(0, 0, 8, 1, paint);
    });

    /// <summary>
    /// The fade takes 16 units at each end, exactly the left and right borders set below, so a
    /// longer divider stretches only the opaque 16 units between them. Top and bottom borders are
    /// 0, which is why Sprite, with its equal borders, is not used.
    /// </summary>
    private static SpriteImage DividerFade(int s)
    {
        var image = Render(48, 1, s, c =>
        {
            using var paint = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(48, 0),
                    new[] { SKColors.White.WithAlpha(0), SKColors.White, SKColors.White, SKColors.White.WithAlpha(0) },
                    new[] { 0f, 16f / 48, 32f / 48, 1f }, SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, 48, 1, paint);
        });
        image.MakeWhite();
        return new SpriteImage("divider_fade", image, 16 * s, 0, 16 * s, 0);
    }

    private static SpriteImage Dot(int s)
    {
        var image = Render(8, 8, s, c =>
        {
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            // The radius is 0.15 units short of half the sprite, which leaves the smoothed edge
            // some room before the picture ends.
            c.DrawCircle(4, 4, 3.85f, paint);
        });
        image.MakeWhite();
        return new SpriteImage("dot", image);
    }

    // ----- drawing helpers (design units) -----

    private static SpriteImage Sprite(string name, float w, float h, float border, int scale, Action<SKCanvas> draw)
    {
        var image = Render(w, h, scale, draw);
        // Borders leave here in atlas pixels, the unit of the image: 14 design units at scale 2
        // become 28.
        var b = (int)MathF.Round(border * scale);
        return new SpriteImage(name, image, b, b, b, b);
    }

    /// <summary>
    /// Runs the callback on a transparent bitmap whose canvas is scaled, so callbacks never deal
    /// with pixels: an 8 by 1 sprite at scale 3 is still drawn as 8 by 1 but yields 24 by 3 pixels.
    /// </summary>
    private static RgbaImage Render(float w, float h, int scale, Action<SKCanvas> draw)
    {
        var pw = (int)MathF.Round(w * scale);
        var ph = (int)MathF.Round(h * scale);
        using var bitmap = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            draw(canvas);
        }
        // The inner using block has ended the canvas by now, so drawing is complete before the
        // pixels are read.
        return RgbaImage.FromBitmap(bitmap);
    }

    /// <summary>
    /// Alpha runs from 0 to 1 and is rounded to a byte: 0.08 gives 20.4 and so 20.
    /// </summary>
    private static SKColor White(float alpha) => SKColors.White.WithAlpha((byte)MathF.Round(alpha * 255));

    /// <summary>
    /// SKRect wants right and bottom edges, so they are computed from the size: Round(2, 2, 20, 20,
    /// r) spans 2 to 22.
    /// </summary>
    private static SKRoundRect Round(float x, float y, float w, float h, float r) => new(new SKRect(x, y, x + w, y + h), r, r);

    /// <summary>
    /// Works on a copy because Deflate changes the object it is called on, and callers go on using
    /// the original for clipping and later layers. Deflate also reduces the corner radii, which
    /// keeps the inset line parallel to the edge.
    /// </summary>
    private static SKRoundRect Inset(SKRoundRect rr, float d)
    {
        var copy = new SKRoundRect(rr);
        copy.Deflate(d, d);
        return copy;
    }

    private static SKPaint StrokePaint(float width, SKColor color) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    private static void Fill(SKCanvas c, SKRoundRect rr, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawRoundRect(rr, paint);
    }

    /// <summary>Fills with a top-to-bottom gradient; <paramref name="midStop"/> places the first colour's end (0 = start).</summary>
    private static void FillVertical(SKCanvas c, SKRoundRect rr, SKColor top, SKColor bottom, float midStop = 0)
    {
        // The gradient follows the shape's own rectangle, so it also fits boxes that do not start
        // at 0. With midStop 0 the first two stops coincide, which gives a plain two-colour run;
        // otherwise the top colour holds up to midStop, which must lie between 0 and 1.
        var r = rr.Rect;
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                new[] { top, top, bottom }, new[] { 0f, midStop, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(rr, paint);
    }

    /// <summary>An outline whose outer edge is the shape's edge.</summary>
    private static void Stroke(SKCanvas c, SKRoundRect rr, float width, SKColor color)
    {
        using var paint = StrokePaint(width, color);
        // Skia centres a stroke on its path, so the path moves in by half the width: a 1.5-unit
        // line on a path inset by 0.75 covers 0 to 1.5 units from the edge. On the edge itself,
        // half the line would fall outside the shape.
        c.DrawRoundRect(Inset(rr, width / 2), paint);
    }

    /// <summary>A light inner edge along the top that fades out <paramref name="depth"/> units down.</summary>
    private static void Sheen(SKCanvas c, SKRoundRect rr, float width, SKColor color, float depth) =>
        EdgeGradient(c, rr, width, color, depth, fromTop: true);

    /// <summary>A dark inner edge along the bottom (or the top) that fades out <paramref name="depth"/> units away.</summary>
    private static void Shade(SKCanvas c, SKRoundRect rr, float width, SKColor color, float depth, bool fromTop = false) =>
        EdgeGradient(c, rr, width, color, depth, fromTop);

    private static void EdgeGradient(SKCanvas c, SKRoundRect rr, float width, SKColor color, float depth, bool fromTop)
    {
        var r = rr.Rect;
        // The gradient starts at the chosen edge and points inwards: for a 44-unit button and
        // depth 12 it runs from 0 to 12, or from 44 to 32. The whole outline is stroked, but past
        // the end the clamped colour has alpha 0, so the far edge stays unchanged.
        var (start, end) = fromTop ? (r.Top, r.Top + depth) : (r.Bottom, r.Bottom - depth);
        using var paint = StrokePaint(width, color);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, start), new SKPoint(0, end),
            new[] { color, color.WithAlpha(0) }, new[] { 0f, 1f }, SKShaderTileMode.Clamp);
        c.Save();
        c.ClipRoundRect(rr, SKClipOperation.Intersect, true);
        c.DrawRoundRect(Inset(rr, width / 2), paint);
        c.Restore();
    }

    /// <summary>A soft glow inside the shape's edge, <paramref name="spread"/> units deep.</summary>
    private static void InnerGlow(SKCanvas c, SKRoundRect rr, float spread, SKColor color)
    {
        // The path is not inset here: the stroke lies centred on the edge and the clip removes its
        // outer half. For spread 5 that leaves 2.5 units inside, softened by a blur of 5 / 2.5 =
        // 2.
        using var paint = StrokePaint(spread, color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, spread / 2.5f);
        c.Save();
        c.ClipRoundRect(rr, SKClipOperation.Intersect, true);
        c.DrawRoundRect(rr, paint);
        c.Restore();
    }
}
