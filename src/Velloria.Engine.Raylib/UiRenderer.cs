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
/// and centred, each cut to its clip rectangle with the scissor. The UI is composed into a layer of its own
/// (a picture the window's size, in premultiplied colour) that is drawn anew only when what it shows has
/// changed, and laid over the window every frame the window is drawn.
/// </summary>
/// <remarks>
/// Each frame <see cref="Prepare"/> readies what the elements need (glyphs of new characters, render textures),
/// digests what they show (<see cref="DrawFingerprint"/>: each element's place, clip, colours, text, picture and
/// their versions) and finds the topmost opaque element that covers the whole window (a page's background):
/// what lies under it, the 3D view included, is hidden and not drawn. <see cref="Update"/> then draws the layer
/// again only when the digest moved, a render texture the UI shows was drawn into, the window was resized, or the
/// layer was invalidated. A steady frame allocates nothing.
/// </remarks>
public sealed class UiRenderer : IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly TextureCache _textures;
    private readonly GlyphCache _glyphs;
    private readonly RenderTargetCache _targets;
    private readonly ShapePainter _shapes;
    private readonly List<UiRoot> _roots = new();
    private readonly UiDrawList _list = new();
    private readonly List<RenderTexture> _shownTargets = new();
    private readonly List<int> _drawnTargetVersions = new();
    private readonly TileCoverage _coverage = new();
    private LabelPainter? _labels;
    private UiRect _scissor = UiRect.Infinite;
    private int _width;
    private int _height;
    private float _scale;
    private Vector2 _origin;
    private RenderTexture2D _layer;
    private bool _hasLayer;
    private bool _layerValid;
    private ulong _digest;
    private ulong _drawnDigest;
    private int _coverRoot = -1;
    private int _coverEntry = -1;
    private bool _disposed;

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
        set
        {
            _labels = value is null ? null : new LabelPainter(value, _glyphs) { Coverage = _coverage };
            _layerValid = false;
        }
    }

    /// <summary>True when an opaque element covers the whole window: the 3D view under the UI is hidden.</summary>
    public bool CoversScene => _coverRoot >= 0;

    /// <summary>Whether the last <see cref="Update"/> drew the layer anew.</summary>
    public bool LayerRedrawn { get; private set; }

    /// <summary>Times the layer has been drawn anew.</summary>
    public long LayerDraws { get; private set; }

    /// <summary>
    /// Finds the roots and their elements, readies what they draw (call it outside texture modes: a new render
    /// texture is cleared through its framebuffer), digests what they show and finds the element that covers the window.
    /// </summary>
    public void Prepare(World world, int width, int height)
    {
        _glyphs.BeginFrame();
        _targets.DropReleased();
        _width = width;
        _height = height;
        UiDrawList.FindRoots(world, _roots);
        _shownTargets.Clear();
        _coverRoot = _coverEntry = -1;
        var digest = new DrawFingerprint();
        digest.Add(width);
        digest.Add(height);
        for (var r = 0; r < _roots.Count; r++)
        {
            var root = _roots[r];
            _list.Build(root);
            _scale = root.ScaleFor(_height);
            _origin = new Vector2(_width * 0.5f, _height * 0.5f);
            digest.AddIdentity(root);
            digest.Add(_scale);
            var entries = _list.Entries;
            for (var i = 0; i < entries.Length; i++)
            {
                var e = entries[i].Element;
                if (e is UiLabel label) _labels?.Prepare(label, _scale);
                else if (e is UiTexture { RenderTarget: { } target })
                {
                    _targets.TryGet(target, out _);
                    _shownTargets.Add(target);
                }
                Digest(ref digest, entries[i]);
                if (CoversWindow(entries[i])) (_coverRoot, _coverEntry) = (r, i);
            }
        }
        _glyphs.UpdatePending();
        _digest = digest.Value;
    }

    /// <summary>Draws the layer anew when what it shows changed since it was last drawn, or when <paramref name="force"/>d.</summary>
    public bool Update(bool force = false)
    {
        LayerRedrawn = force || !_layerValid || _digest != _drawnDigest || TargetsDrawnSince();
        if (!LayerRedrawn) return false;
        EnsureLayer();
        _coverage.Reset(_width, _height);
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(_layer);
        RL.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blended by alpha, alpha accumulated: the layer holds premultiplied colour, laid over the window as such.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        for (var r = Math.Max(0, _coverRoot); r < _roots.Count; r++) DrawRoot(_roots[r], r == _coverRoot ? _coverEntry : 0);
        SetScissor(UiRect.Infinite);
        RL.EndBlendMode();
        RL.EndTextureMode();
        _drawnDigest = _digest;
        _drawnTargetVersions.Clear();
        for (var i = 0; i < _shownTargets.Count; i++) _drawnTargetVersions.Add(_shownTargets[i].Version);
        _layerValid = true;
        LayerDraws++;
        return true;
    }

    /// <summary>What of the layer was drawn on, in tiles (the layer is laid over the window only there).</summary>
    public TileCoverage Coverage => _coverage;

    /// <summary>
    /// Lays the layer over what is drawn in the window: where anything was drawn on it. A layer drawn from an element
    /// that covers the window is opaque all over and replaces the window's pixels (copied one for one when it can be).
    /// </summary>
    public void DrawLayer()
    {
        if (!_hasLayer) return;
        var t = _layer.Texture;
        if (CoversScene && FramebufferBlit.FitsWindow(_layer))
        {
            FramebufferBlit.ToWindow(_layer);
            return;
        }
        if (_coverage.Marked == 0) return;
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (_coverage.Marked == _coverage.Total)
            RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0f, RlColor.White);
        else _coverage.DrawMarked(t);
        RL.EndBlendMode();
    }

    /// <summary>The layer is drawn anew by the next <see cref="Update"/>.</summary>
    public void Invalidate() => _layerValid = false;

    private bool TargetsDrawnSince()
    {
        if (_drawnTargetVersions.Count != _shownTargets.Count) return true;
        for (var i = 0; i < _shownTargets.Count; i++)
            if (_shownTargets[i].Version != _drawnTargetVersions[i]) return true;
        return false;
    }

    private void EnsureLayer()
    {
        if (_hasLayer && _layer.Texture.Width == _width && _layer.Texture.Height == _height) return;
        if (_hasLayer) RL.UnloadRenderTexture(_layer);
        _layer = RL.LoadRenderTexture(Math.Max(1, _width), Math.Max(1, _height));
        _hasLayer = true;
    }

    /// <summary>Adds what an element shows to the digest.</summary>
    private void Digest(ref DrawFingerprint d, in UiDrawEntry entry)
    {
        var e = entry.Element;
        d.AddIdentity(e);
        var (topLeft, size) = e.DesignRect;
        d.Add(topLeft);
        d.Add(size);
        d.Add(entry.Clip.X);
        d.Add(entry.Clip.Y);
        d.Add(entry.Clip.Width);
        d.Add(entry.Clip.Height);
        d.Add(e.Tint);
        switch (e)
        {
            case UiShape shape:
                d.Add(shape.CornerRadius);
                d.Add(shape.Outline ?? new Color(-1, -1, -1, -1));
                d.Add(shape.OutlineWidth);
                d.Add(shape.GradientTo);
                break;
            case UiSprite sprite:
                d.AddIdentity(sprite.Atlas);
                d.Add(sprite.Sprite);
                d.Add(sprite.Sliced);
                d.Add(sprite.FillCenter);
                d.Add(TurnDegrees(sprite.Transform.Rotation));
                break;
            case UiTexture texture:
                d.AddIdentity(texture.Texture);
                d.Add(texture.Texture?.Version ?? 0);
                d.AddIdentity(texture.RenderTarget);
                break;
            case UiLabel label:
                // The text as shown: a change of language changes it with the same text set.
                d.Add(label.ShownText);
                d.Add(label.FontSize);
                d.Add((int)label.Style);
                d.Add((int)label.Align);
                d.Add((int)label.VAlign);
                d.Add((int)label.Overflow);
                d.Add(label.LineSpacing);
                d.Add(label.ScrollX);
                var lossy = label.Transform.LossyScale;
                d.Add(new Vector2(lossy.X, lossy.Y));
                break;
        }
    }

    /// <summary>Whether the element is an opaque rectangle over the whole window, unclipped.</summary>
    private bool CoversWindow(in UiDrawEntry entry)
    {
        if (entry.Element is not UiShape { CornerRadius: <= 0f } shape || !entry.Clip.IsInfinite) return false;
        if (shape.Tint.A < 1f || shape.GradientTo != Color.Clear && shape.GradientTo.A < 1f) return false;
        var (topLeft, size) = shape.DesignRect;
        var r = ToPixels(new UiRect(topLeft.X, topLeft.Y, size.X, size.Y));
        return r.X <= 0f && r.Y <= 0f && r.X + r.Width >= _width && r.Y + r.Height >= _height;
    }

    private void DrawRoot(UiRoot root, int first)
    {
        _list.Build(root);
        _scale = root.ScaleFor(_height);
        _origin = new Vector2(_width * 0.5f, _height * 0.5f);
        var entries = _list.Entries;
        for (var i = first; i < entries.Length; i++) DrawEntry(entries[i]);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasLayer) RL.UnloadRenderTexture(_layer);
        _hasLayer = false;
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
        _coverage.Mark(dest.X, dest.Y, dest.Width, dest.Height, margin: 2f);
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
            _coverage.Mark(dest.X, dest.Y, dest.Width, dest.Height);
            RL.DrawTexturePro(rt.Texture, new Rectangle(0, 0, w, -h), dest, Vector2.Zero, 0f, tint);
            return;
        }
        if (element.Texture is null) return;
        _coverage.Mark(dest.X, dest.Y, dest.Width, dest.Height);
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
                _coverage.Mark(dest.X, dest.Y, dest.Width, dest.Height);
                RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
                return;
            }
            // Turned about its centre: with y pointing down, a positive turn about z is clockwise on screen.
            var half = new Vector2(dest.Width * 0.5f, dest.Height * 0.5f);
            var reach = half.Length();
            _coverage.Mark(dest.X + half.X - reach, dest.Y + half.Y - reach, 2f * reach, 2f * reach);
            RL.DrawTexturePro(texture, source, new Rectangle(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height), half, turn, tint);
            return;
        }
        _coverage.Mark(dest.X, dest.Y, dest.Width, dest.Height);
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
        if (clip.IsInfinite)
        {
            _coverage.NoClip();
            return;
        }
        var r = ToPixels(clip);
        var x0 = (int)MathF.Round(r.X);
        var y0 = (int)MathF.Round(r.Y);
        var x1 = (int)MathF.Round(r.X + r.Width);
        var y1 = (int)MathF.Round(r.Y + r.Height);
        _coverage.Clip(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private Rectangle ToPixels(UiRect r) =>
        new(_origin.X + r.X * _scale, _origin.Y + r.Y * _scale, r.Width * _scale, r.Height * _scale);

    internal static RlColor ToRl(Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
