/*
 * Composes the cover in one pass over a large offscreen target and writes it as an image file.
 * Generate first obtains the rose as a picture in memory, because that step opens and closes its
 * own window, then opens a hidden raylib window whose graphics context Render needs for its
 * textures, shaders and fonts. Render paints back to front: backdrop, glints, rose, then the title
 * block. The helpers draw into whatever target, camera and blend mode Render has active, so they
 * only work between its Begin and End calls.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velloria.AssetGen;

/// <summary>
/// Renders the start-up cover: plum backdrop with a glow, the app's own rose (drawn from its run-time model
/// by the desktop renderer, <see cref="Roses.SplashRose"/>), the title, tagline and footer. Drawn in 360x640
/// design units into an offscreen target at 8 px per unit, then downscaled to 720x1280, which gives every
/// edge and glyph 16 samples per output pixel.
/// </summary>
internal static class SplashGenerator
{
    /// <summary>
    /// The output must keep the 360:640 proportion of the design page, because PixelsPerUnit is
    /// worked out from the width alone and serves for both axes.
    /// </summary>
    public const int OutputWidth = 720;
    public const int OutputHeight = 1280;

    /// <summary>
    /// The page size in design units is repeated as the design constant in Shaders.Common; change
    /// both together, or the glow, bokeh and text gradient drift away from what is drawn here.
    /// </summary>
    private const float DesignWidth = 360;
    private const float DesignHeight = 640;
    private const int Supersample = 4;
    /// <summary>
    /// 720 * 4 / 360 = 8 target pixels per design unit, so the target measures 2880x5120. The rose
    /// picture is requested at the same scale and therefore fits the target pixel for pixel.
    /// </summary>
    private const float PixelsPerUnit = OutputWidth * Supersample / DesignWidth;

    /// <summary>
    /// The fonts are read from the machine that runs the generator; LoadFont throws if one is
    /// absent from this folder.
    /// </summary>
    private const string FontDir = "/usr/share/fonts/truetype/dejavu/";
    private const string Title = "Velloria";
    private const string Tagline = "Raise your own rose";
    private const string Footer = "GROWN WITH PATIENCE & CARE";

    // Where the bloom's heart sits on the page, in design units.
    private static readonly Vector2 BloomAnchor = new(180, 228);

    // GL blend constants for the separate-alpha blend that keeps the target opaque.
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    public static void Generate(string outputPath)
    {
        // The rose first, in a window of its own (the renderer's), closed again before the cover's opens.
        var rose = Roses.SplashRose.Render(DesignWidth, DesignHeight, PixelsPerUnit, BloomAnchor);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags are read when the window is created, so this has to precede InitWindow. The
        // 64x64 window size doesn't limit the picture, which is drawn into its own render target.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Velloria asset generator");
        try
        {
            Render(outputPath, rose);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Render(string outputPath, Velloria.Engine.Hosting.CapturedFrame rose)
    {
        int w = OutputWidth * Supersample, h = OutputHeight * Supersample;
        // Everything below needs the graphics context opened by Generate.
        RenderTexture2D target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(target)) throw new InvalidOperationException($"could not create a {w}x{h} render target");

        Shader background = LoadShader(Shaders.Background, w, h);
        Shader dither = LoadShader(Shaders.Dither, w, h);
        Shader textGradient = LoadShader(Shaders.TextGradient, w, h);

        // The sizes given here equal the design sizes used in DrawTitleBlock, so with the 8x zoom
        // each atlas pixel lands on about one target pixel.
        Font serif = LoadFont("DejaVuSerif.ttf", 58, Title);
        Font italic = LoadFont("DejaVuSerif-Italic.ttf", 16, Tagline);
        Font sans = LoadFont("DejaVuSans.ttf", 8, Footer);

        var camera2D = new Camera2D { Zoom = PixelsPerUnit };
        // The captured frame travels as PNG bytes, and the ".png" argument tells raylib which
        // decoder to use. Once the texture is uploaded, the image in main memory is no longer
        // needed.
        Image roseImage = Raylib.LoadImageFromMemory(".png", rose.EncodePng());
        Texture2D roseTexture = Raylib.LoadTextureFromImage(roseImage);
        Raylib.UnloadImage(roseImage);
        Raylib.SetTextureFilter(roseTexture, TextureFilter.Bilinear);

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        // Colour blends by source alpha as usual, but alpha adds up as source + target * (1 -
        // source): a half-transparent pixel over an opaque one gives 0.5 + 1 * 0.5 = 1. Using the
        // source alpha factor for alpha too would give 0.25 + 0.5 = 0.75 and leave holes. The
        // factors must be set before BeginBlendMode, which applies them.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);

        Raylib.BeginMode2D(camera2D);
        DrawBackground(background);
        DrawSparkles();
        Raylib.EndMode2D();

        // The rose picture covers the whole cover, in plain (not premultiplied) colour and alpha.
        Raylib.BeginShaderMode(dither);
        // Drawn outside the 2D camera, so the destination is in target pixels; under the 8x zoom
        // the same rectangle would be eight times too large.
        Raylib.DrawTexturePro(roseTexture, new Rectangle(0, 0, roseTexture.Width, roseTexture.Height), new Rectangle(0, 0, w, h),
            Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();

        Raylib.BeginMode2D(camera2D);
        DrawTitleBlock(serif, italic, sans, textGradient);
        Raylib.EndMode2D();

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Image image = Raylib.LoadImageFromTexture(target.Texture);
        // A render texture is stored bottom row first, so the image read back is upside down until
        // this flip.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8); // no alpha channel: the cover is opaque by construction
        Raylib.ImageResize(ref image, OutputWidth, OutputHeight);

        // GetFullPath lets a bare file name work: without it the directory part would be an empty
        // string, which CreateDirectory rejects. The result is null only when the path is a root.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(outputPath));
        if (dir != null) Directory.CreateDirectory(dir);
        if (!Raylib.ExportImage(image, outputPath)) throw new IOException($"could not write {outputPath}");

        Raylib.UnloadImage(image);
        Raylib.UnloadTexture(roseTexture);
        Raylib.UnloadFont(serif);
        Raylib.UnloadFont(italic);
        Raylib.UnloadFont(sans);
        Raylib.UnloadShader(background);
        Raylib.UnloadShader(dither);
        Raylib.UnloadShader(textGradient);
        Raylib.UnloadRenderTexture(target);
    }

    // ------------------------------------------------------------------ backdrop

    private static void DrawBackground(Shader shader)
    {
        // The glow's centre lies 10 units below the bloom's heart, at (180, 238), measured from
        // the top left as designPos measures.
        SetVec2(shader, "glowCenter", BloomAnchor + new Vector2(0, 10));
        // Each entry is x, y, radius and strength, in design units except the strength. There must
        // be 18, the length of the shader's array and of its loop.
        Vector4[] bokeh =
        {
            new(62, 118, 10, 0.10f), new(300, 92, 15, 0.075f), new(322, 214, 7, 0.11f), new(38, 268, 13, 0.065f),
            new(292, 336, 9, 0.08f), new(80, 362, 6, 0.10f), new(236, 58, 5, 0.12f), new(118, 50, 7, 0.07f),
            new(332, 424, 12, 0.05f), new(24, 436, 8, 0.055f), new(268, 146, 3, 0.16f), new(96, 186, 2.5f, 0.18f),
            new(262, 282, 2.5f, 0.16f), new(150, 92, 2, 0.18f), new(56, 540, 10, 0.035f), new(312, 570, 7, 0.04f),
            new(204, 36, 2, 0.16f), new(342, 150, 2, 0.16f),
        };
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "bokeh"), bokeh, ShaderUniformDataType.Vec4, bokeh.Length);
        Raylib.BeginShaderMode(shader);
        // The rectangle only decides which pixels run the shader; the shader ignores its white
        // colour and works from the fragment position.
        Raylib.DrawRectangleRec(new Rectangle(0, 0, DesignWidth, DesignHeight), RlColor.White);
        Raylib.EndShaderMode();
    }

    /// <summary>A few faint four-pointed glints drifting around the bloom.</summary>
    private static void DrawSparkles()
    {
        (Vector2 at, float size)[] glints = { (new(276, 150), 7), (new(88, 214), 5), (new(300, 268), 4), (new(120, 120), 3.5f) };
        foreach ((Vector2 at, float size) in glints)
        {
            DrawRadial(at, size * 1.6f, new RlColor(255, 200, 210, 60));
            // One thin triangle per ray: right, down, left, up. Even rays keep the full length and
            // odd ones three quarters, so size 7 reaches 7 units sideways and 5.25 up and down.
            // The tip's alpha of 0 makes each ray fade out along its length.
            for (int k = 0; k < 4; k++)
            {
                float a = k * MathF.PI / 2;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var perp = new Vector2(-dir.Y, dir.X);
                float len = k % 2 == 0 ? size : size * 0.75f;
                Vector2 tip = at + dir * len;
                Vector2 l = at + perp * (size * 0.09f), r = at - perp * (size * 0.09f);
                var core = new RlColor(255, 236, 240, 210);
                var edge = new RlColor(255, 214, 224, 0);
                // Makes room for the whole triangle before Begin, so that a full batch is flushed
                // between shapes and not in the middle of one.
                Rlgl.CheckRenderBatchLimit(3);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.Color4ub(core.R, core.G, core.B, core.A); Rlgl.Vertex2f(l.X, l.Y);
                Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A); Rlgl.Vertex2f(tip.X, tip.Y);
                Rlgl.Color4ub(core.R, core.G, core.B, core.A); Rlgl.Vertex2f(r.X, r.Y);
                Rlgl.End();
            }
            DrawRadial(at, size * 0.22f, new RlColor(255, 245, 247, 240));
        }
    }

    /// <summary>Filled disc whose alpha falls off smoothly from the centre to the rim.</summary>
    private static void DrawRadial(Vector2 c, float radius, RlColor inner)
    {
        const int rings = 10, segments = 48;
        for (int i = 0; i < rings; i++)
        {
            float r0 = radius * i / rings, r1 = radius * (i + 1) / rings;
            // Alpha is computed at both edges of a ring, so neighbouring rings share the value
            // where they meet. Falloff is 1 at the centre and 0 at the rim; halfway it is
            // exp(-1.125) * 0.5, about 0.16, which turns an inner alpha of 60 into 9.
            byte a0 = (byte)(inner.A * Falloff(i / (float)rings)), a1 = (byte)(inner.A * Falloff((i + 1) / (float)rings));
            for (int s = 0; s < segments; s++)
            {
                float t0 = s * MathF.Tau / segments, t1 = (s + 1) * MathF.Tau / segments;
                Vector2 d0 = new(MathF.Cos(t0), MathF.Sin(t0)), d1 = new(MathF.Cos(t1), MathF.Sin(t1));
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(DrawMode.Triangles);
                Vert(c + d0 * r0, inner, a0); Vert(c + d0 * r1, inner, a1); Vert(c + d1 * r1, inner, a1);
                Vert(c + d0 * r0, inner, a0); Vert(c + d1 * r1, inner, a1); Vert(c + d1 * r0, inner, a0);
                Rlgl.End();
            }
        }

        static float Falloff(float x) => MathF.Exp(-4.5f * x * x) * (1 - x);
        static void Vert(Vector2 p, RlColor c, byte a)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, a);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private static void DrawTitleBlock(Font serif, Font italic, Font sans, Shader textGradient)
    {
        const float titleSize = 58, titleY = 452, titleSpacing = 1.5f;
        // Measured with the same size and spacing as the drawing calls, otherwise the title would
        // sit off centre. For a single line the height equals the font size, 58, and the positions
        // below build on it.
        Vector2 titleDim = Raylib.MeasureTextEx(serif, Title, titleSize, titleSpacing);
        var titlePos = new Vector2((DesignWidth - titleDim.X) / 2, titleY);

        // Soft shadow: many faint offset copies approximate a blur.
        for (int k = 0; k < 16; k++)
        {
            // The copies sit on a circle of radius 1.6 moved down by 2.2. Each has alpha 16 of
            // 255; where all 16 overlap they add up to about 64% cover.
            float a = k * MathF.Tau / 16;
            var o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.6f + new Vector2(0, 2.2f);
            Raylib.DrawTextEx(serif, Title, titlePos + o, titleSize, titleSpacing, new RlColor(12, 2, 10, 16));
        }

        // The gradient runs from y 460 to 504, inside the 58-unit line box, so the tints change
        // across the letters and not in the empty space around them. The two ends must differ,
        // since the shader divides by their distance.
        SetVec2(textGradient, "span", new Vector2(titleY + 8, titleY + titleDim.Y - 6));
        SetVec4(textGradient, "colorTop", new Vector4(1.0f, 0.93f, 0.88f, 1));
        SetVec4(textGradient, "colorBottom", new Vector4(0.93f, 0.72f, 0.68f, 1));
        Raylib.BeginShaderMode(textGradient);
        Raylib.DrawTextEx(serif, Title, titlePos, titleSize, titleSpacing, RlColor.White);
        Raylib.EndShaderMode();

        // Ornament: two hairlines fading outwards around a small diamond.
        float oy = titleY + titleDim.Y + 10;
        var line = new RlColor(236, 178, 180, 150);
        // Same colour as the line with alpha 0, so only the opacity changes along the hairline and
        // not its hue.
        var clear = new RlColor(236, 178, 180, 0);
        DrawHairline(new Vector2(180 - 72, oy), new Vector2(180 - 9, oy), clear, line);
        DrawHairline(new Vector2(180 + 9, oy), new Vector2(180 + 72, oy), line, clear);
        Raylib.DrawPoly(new Vector2(180, oy), 4, 3.0f, 0, new RlColor(242, 196, 192, 230));
        Raylib.DrawPoly(new Vector2(180, oy), 4, 1.4f, 0, new RlColor(80, 20, 44, 255));

        const float tagSize = 16, tagSpacing = 0.6f;
        Vector2 tagDim = Raylib.MeasureTextEx(italic, Tagline, tagSize, tagSpacing);
        Raylib.DrawTextEx(italic, Tagline, new Vector2((DesignWidth - tagDim.X) / 2, oy + 12), tagSize, tagSpacing, new RlColor(240, 190, 198, 230));

        const float footSize = 8, footSpacing = 2.4f;
        Vector2 footDim = Raylib.MeasureTextEx(sans, Footer, footSize, footSpacing);
        Raylib.DrawTextEx(sans, Footer, new Vector2((DesignWidth - footDim.X) / 2, 606), footSize, footSpacing, new RlColor(226, 170, 190, 120));
    }

    /// <summary>
    /// Draws a horizontal strip 0.7 units high as two triangles, with left at from and right at to.
    /// It assumes both points share one y and that from lies to the left; the height is added
    /// straight up and down, so a slanted line would come out thinner.
    /// </summary>
    private static void DrawHairline(Vector2 from, Vector2 to, RlColor left, RlColor right)
    {
        const float half = 0.35f;
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(left.R, left.G, left.B, left.A); Rlgl.Vertex2f(from.X, from.Y - half);
        Rlgl.Color4ub(left.R, left.G, left.B, left.A); Rlgl.Vertex2f(from.X, from.Y + half);
        Rlgl.Color4ub(right.R, right.G, right.B, right.A); Rlgl.Vertex2f(to.X, to.Y + half);
        Rlgl.Color4ub(left.R, left.G, left.B, left.A); Rlgl.Vertex2f(from.X, from.Y - half);
        Rlgl.Color4ub(right.R, right.G, right.B, right.A); Rlgl.Vertex2f(to.X, to.Y + half);
        Rlgl.Color4ub(right.R, right.G, right.B, right.A); Rlgl.Vertex2f(to.X, to.Y - half);
        Rlgl.End();
    }

    // ------------------------------------------------------------------ resources

    private static Shader LoadShader(string fragment, int width, int height)
    {
        Shader shader = Raylib.LoadShaderFromMemory(null, fragment);
        // When compiling fails, raylib hands back its default shader, which counts as valid;
        // comparing the id catches that case.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("shader failed to compile");
        // Takes the size of the render target, not of the window, as designPos divides fragment
        // positions by it. Dither never reads this uniform, and setting it there has no effect.
        SetVec2(shader, "resolution", new Vector2(width, height));
        return shader;
    }

    /// <summary>
    /// Rasterises the font at target resolution: 58 design units become 464 pixels. Passing null
    /// and 0 loads raylib's default character set, printable ASCII, so texts must stay within it.
    /// Each character of the text is then checked for a glyph of some width, with the space exempt,
    /// so that an empty glyph stops the run instead of leaving a gap on the cover.
    /// </summary>
    private static unsafe Font LoadFont(string file, float designSize, string text)
    {
        string path = Path.Combine(FontDir, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"font not found: {path}", path);
        Font font = Raylib.LoadFontEx(path, (int)MathF.Round(designSize * PixelsPerUnit), null, 0);
        foreach (char c in text)
        {
            if (Raylib.GetGlyphIndex(font, c) < 0 || (c != ' ' && font.Recs[Raylib.GetGlyphIndex(font, c)].Width <= 0))
                throw new InvalidOperationException($"font {file} lacks '{c}'");
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static void SetVec2(Shader s, string name, Vector2 v) =>
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec2);

    private static void SetVec4(Shader s, string name, Vector4 v) =>
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec4);
}
