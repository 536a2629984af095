using System.Numerics;
using Raylib_cs;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Draws the UI trees of the world over the scene: for each <see cref="UiRoot"/>, its elements in the
/// engine's drawing order (<see cref="UiDrawList"/>), scaled so the design's height fills the window
/// and centred, each cut to its clip rectangle with the scissor. Per root it first gets what the
/// elements need ready (glyphs of new characters, render textures), then draws. A steady frame
/// allocates nothing.
/// </summary>
public sealed class UiRenderer
{
    private readonly TextureCache _textures;
    private readonly GlyphCache _glyphs;
    private readonly RenderTargetCache _targets;
    private readonly ShapePainter _shapes;
    private readonly List<UiRoot> _roots = new();
    private readonly UiDrawList _list = new();
    private LabelPainter? _labels;
    private UiRect _scissor = UiRect.Infinite;
    private int _width;
    private int _height;
    private float _scale;
    private Vector2 _origin;

    public UiRenderer(TextureCache textures, GlyphCache glyphs, RenderTargetCache targets, ShapePainter shapes)
    {
        _textures = textures;
        _glyphs = glyphs;
        _targets = targets;
        _shapes = shapes;
    }

    /// <summary>The fonts labels are drawn with; without them labels are not drawn.</summary>
    public FontSet? Fonts
    {
        get => _labels?.Fonts;
        set => _labels = value is null ? null : new LabelPainter(value, _glyphs);
    }

    public void Draw(World world, int width, int height)
    {
        _glyphs.BeginFrame();
        _targets.DropReleased();
        _width = width;
        _height = height;
        UiDrawList.FindRoots(world, _roots);
        for (var i = 0; i < _roots.Count; i++) DrawRoot(_roots[i]);
    }

    private void DrawRoot(UiRoot root)
    {
        _list.Build(root);
        _scale = root.ScaleFor(_height);
        _origin = new Vector2(_width * 0.5f, _height * 0.5f);
        var entries = _list.Entries;

        for (var i = 0; i < entries.Length; i++)
        {
            var e = entries[i].Element;
            if (e is UiLabel label) _labels?.Prepare(label, _scale);
            else if (e is UiTexture { RenderTarget: { } target }) _targets.TryGet(target, out _);
        }
        _glyphs.UpdatePending();

        for (var i = 0; i < entries.Length; i++) DrawEntry(entries[i]);
        SetScissor(UiRect.Infinite);
    }

    private void DrawEntry(in UiDrawEntry entry)
    {
        var e = entry.Element;
        var (topLeft, size) = e.DesignRect;
        var rect = new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
        var clip = entry.Clip;
        if (e is UiLabel { Overflow: TextOverflow.Clip or TextOverflow.Scroll }) clip = clip.Intersect(rect);
        if (!clip.IsInfinite && clip.IsEmpty) return;
        // A label's lines may run past its rectangle, so only other elements are culled by it.
        if (e is not UiLabel && !clip.IsInfinite && rect.Intersect(clip).IsEmpty) return;
        SetScissor(clip);
        var dest = ToPixels(rect);
        switch (e)
        {
            case UiShape shape:
                DrawShape(shape, dest);
                break;
            case UiSprite sprite:
                DrawSprite(sprite, dest);
                break;
            case UiTexture texture:
                DrawTexture(texture, dest);
                break;
            case UiLabel label when _labels is not null:
                var lossy = label.Transform.LossyScale;
                float visibleTop = 0, visibleBottom = _height;
                if (!clip.IsInfinite)
                {
                    var c = ToPixels(clip);
                    visibleTop = MathF.Max(visibleTop, c.Y);
                    visibleBottom = MathF.Min(visibleBottom, c.Y + c.Height);
                }
                _labels.Draw(label, new Vector2(dest.X, dest.Y), new Vector2(lossy.X, lossy.Y), _scale, visibleTop, visibleBottom);
                break;
        }
    }

    private void DrawShape(UiShape shape, Rectangle dest)
    {
        var top = shape.Tint;
        var bottom = shape.GradientTo == Color.Clear ? top : shape.GradientTo;
        var outline = shape.Outline ?? Color.Clear;
        _shapes.Draw(dest, shape.CornerRadius * _scale, top, bottom, outline, shape.OutlineWidth * _scale);
    }

    private void DrawTexture(UiTexture element, Rectangle dest)
    {
        var tint = ToRl(element.Tint);
        if (element.RenderTarget is { } target)
        {
            if (!_targets.TryGet(target, out var rt)) return;
            // Render textures are stored bottom-up; a negative source height flips them upright.
            var w = rt.Texture.Width;
            var h = rt.Texture.Height;
            RL.DrawTexturePro(rt.Texture, new Rectangle(0, 0, w, -h), dest, Vector2.Zero, 0f, tint);
            return;
        }
        if (element.Texture is null) return;
        var t = _textures.Get(element.Texture);
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0f, tint);
    }

    private void DrawSprite(UiSprite sprite, Rectangle dest)
    {
        if (sprite.Atlas is not { Texture: { } picture } atlas || !atlas.TryGet(sprite.Sprite, out var region)) return;
        var texture = _textures.Get(picture);
        var tint = ToRl(sprite.Tint);
        if (!sprite.Sliced || !region.HasBorder)
        {
            var source = new Rectangle(region.X, region.Y, region.W, region.H);
            var turn = TurnDegrees(sprite.Transform.Rotation);
            if (turn == 0f)
            {
                RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
                return;
            }
            // Turned about its centre: with y pointing down, a positive turn about z is clockwise on screen.
            var half = new Vector2(dest.Width * 0.5f, dest.Height * 0.5f);
            RL.DrawTexturePro(texture, source, new Rectangle(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height), half, turn, tint);
            return;
        }
        DrawNineSlice(texture, region, atlas.Scale, dest, sprite.FillCenter, tint);
    }

    /// <summary>The turn of a world rotation about the z axis, in degrees; 0 for turns under a hundredth of a degree.</summary>
    internal static float TurnDegrees(Quaternion q)
    {
        var radians = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
        var degrees = radians * (180f / MathF.PI);
        return MathF.Abs(degrees) < 0.01f ? 0f : degrees;
    }

    /// <summary>
    /// Draws a region in nine parts: corners at their size (atlas pixels ÷ atlas scale × UI scale),
    /// edges stretched along one axis, the centre both ways. Borders wider than the rectangle are
    /// shrunk in proportion. The grid lines fall on whole pixels, so the parts meet without seams.
    /// </summary>
    private void DrawNineSlice(Texture2D texture, in SpriteAtlasRegion region, float atlasScale, Rectangle dest, bool fillCenter, RlColor tint)
    {
        var k = _scale / atlasScale;
        float left = region.BorderLeft * k, right = region.BorderRight * k, top = region.BorderTop * k, bottom = region.BorderBottom * k;
        var fitX = left + right > dest.Width && left + right > 0 ? dest.Width / (left + right) : 1f;
        var fitY = top + bottom > dest.Height && top + bottom > 0 ? dest.Height / (top + bottom) : 1f;
        left *= fitX;
        right *= fitX;
        top *= fitY;
        bottom *= fitY;

        Span<float> dx = [MathF.Round(dest.X), MathF.Round(dest.X + left), MathF.Round(dest.X + dest.Width - right), MathF.Round(dest.X + dest.Width)];
        Span<float> dy = [MathF.Round(dest.Y), MathF.Round(dest.Y + top), MathF.Round(dest.Y + dest.Height - bottom), MathF.Round(dest.Y + dest.Height)];
        Span<float> sx = [region.X, region.X + region.BorderLeft, region.X + region.W - region.BorderRight, region.X + region.W];
        Span<float> sy = [region.Y, region.Y + region.BorderTop, region.Y + region.H - region.BorderBottom, region.Y + region.H];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (d.Width <= 0 || d.Height <= 0 || s.Width <= 0 || s.Height <= 0) continue;
                RL.DrawTexturePro(texture, s, d, Vector2.Zero, 0f, tint);
            }
        }
    }

    /// <summary>Switches the scissor to a clip rectangle (design units; infinite = none), rounded to whole pixels.</summary>
    private void SetScissor(UiRect clip)
    {
        if (clip == _scissor) return;
        if (!_scissor.IsInfinite) RL.EndScissorMode();
        _scissor = clip;
        if (clip.IsInfinite) return;
        var r = ToPixels(clip);
        var x0 = (int)MathF.Round(r.X);
        var y0 = (int)MathF.Round(r.Y);
        var x1 = (int)MathF.Round(r.X + r.Width);
        var y1 = (int)MathF.Round(r.Y + r.Height);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private Rectangle ToPixels(UiRect r) =>
        new(_origin.X + r.X * _scale, _origin.Y + r.Y * _scale, r.Width * _scale, r.Height * _scale);

    internal static RlColor ToRl(Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
