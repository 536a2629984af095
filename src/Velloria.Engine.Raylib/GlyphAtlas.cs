using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>
/// The glyphs of one face rasterised at one pixel size, packed into one texture. Characters are
/// added on demand: <see cref="Request"/> queues them and <see cref="Update"/> rasterises only the
/// new ones into free room (shelf packing), growing the picture when it is full and uploading it
/// again. Glyphs already in the atlas keep their place, so an update never invalidates them.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    /// <summary>The atlas never grows taller than this (pixels).</summary>
    public const int MaxHeight = 4096;

    /// <summary>Empty pixels around each glyph, so filtering never reaches a neighbour.</summary>
    private const int Gutter = 2;

    private readonly Dictionary<int, GlyphSlot> _slots = new();
    private readonly List<int> _pending = new();
    private byte[] _pixels = [];
    private int _height;
    private int _shelfX = Gutter;
    private int _shelfY = Gutter;
    private int _shelfHeight;
    private Texture2D _texture;
    private int _textureHeight;
    private bool _disposed;

    public GlyphAtlas(FontFace face, int pixelSize)
    {
        if (pixelSize <= 0) throw new ArgumentOutOfRangeException(nameof(pixelSize));
        Face = face;
        PixelSize = pixelSize;
        Width = (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)pixelSize * 12), 128u, 2048u);
    }

    public FontFace Face { get; }

    /// <summary>The em size in pixels the glyphs are rasterised at.</summary>
    public int PixelSize { get; }

    public int Width { get; }

    public int Height => _height;

    /// <summary>The texture the glyphs are in (valid once an update has put a glyph in it).</summary>
    public Texture2D Texture => _texture;

    /// <summary>The characters in the atlas.</summary>
    public int GlyphCount => _slots.Count;

    /// <summary>True when characters are waiting for <see cref="Update"/>.</summary>
    public bool HasPending => _pending.Count > 0;

    /// <summary>How many times the picture was uploaded (tests watch the atlas grow with it).</summary>
    public int Uploads { get; private set; }

    /// <summary>The frame the atlas was last asked for; the cache drops atlases unused for long.</summary>
    public long LastUsedFrame { get; set; }

    public bool TryGet(int codepoint, out GlyphSlot slot) => _slots.TryGetValue(codepoint, out slot);

    public bool Contains(int codepoint) => _slots.ContainsKey(codepoint);

    /// <summary>Queues a character the face has for the next <see cref="Update"/> (nothing when it is in already).</summary>
    public void Request(int codepoint)
    {
        if (_slots.ContainsKey(codepoint) || _pending.Contains(codepoint)) return;
        _pending.Add(codepoint);
    }

    /// <summary>Rasterises the queued characters into the atlas and uploads the picture.</summary>
    public unsafe void Update()
    {
        if (_pending.Count == 0 || _disposed) return;
        var codepoints = _pending.ToArray();
        _pending.Clear();
        GlyphInfo* glyphs;
        // The rasteriser warns about glyphs taller than the em (accents, brackets); they are expected here.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* data = Face.RasterData)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, Face.RasterData.Length, PixelSize, cps, codepoints.Length, FontType.Default);
        RL.SetTraceLogLevel(RaylibBackend.LogLevel);
        if (glyphs is null)
        {
            foreach (var c in codepoints) _slots[c] = default;
            return;
        }
        try
        {
            for (var i = 0; i < codepoints.Length; i++) Place(codepoints[i], glyphs[i]);
        }
        finally
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
        }
        Upload();
    }

    private unsafe void Place(int codepoint, in GlyphInfo glyph)
    {
        var image = glyph.Image;
        int w = image.Width, h = image.Height;
        var ink = (byte*)image.Data;
        if (w <= 0 || h <= 0 || ink is null || IsBlank(ink, w * h) || w + 2 * Gutter > Width)
        {
            _slots[codepoint] = new GlyphSlot(default, glyph.OffsetX, glyph.OffsetY);
            return;
        }
        if (_shelfX + w + Gutter > Width)
        {
            _shelfY += _shelfHeight;
            _shelfX = Gutter;
            _shelfHeight = 0;
        }
        if (!EnsureHeight(_shelfY + h + Gutter))
        {
            _slots[codepoint] = new GlyphSlot(default, glyph.OffsetX, glyph.OffsetY);
            return;
        }
        int x = _shelfX, y = _shelfY;
        for (var row = 0; row < h; row++)
        {
            var line = (y + row) * Width + x;
            for (var col = 0; col < w; col++) _pixels[(line + col) * 2 + 1] = ink[row * w + col];
        }
        _shelfX += w + Gutter;
        _shelfHeight = Math.Max(_shelfHeight, h + Gutter);
        _slots[codepoint] = new GlyphSlot(new Rectangle(x, y, w, h), glyph.OffsetX, glyph.OffsetY);
    }

    private static unsafe bool IsBlank(byte* ink, int count)
    {
        for (var i = 0; i < count; i++)
            if (ink[i] != 0) return false;
        return true;
    }

    /// <summary>Makes the picture at least <paramref name="needed"/> rows tall (doubling); false past <see cref="MaxHeight"/>.</summary>
    private bool EnsureHeight(int needed)
    {
        if (needed <= _height) return true;
        if (needed > MaxHeight) return false;
        var height = Math.Max(_height, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(32, PixelSize * 2)));
        while (height < needed) height *= 2;
        var pixels = new byte[Width * height * 2];
        _pixels.CopyTo(pixels, 0);
        // Glyphs are white; the coverage is the alpha, so filtered edges fade without dark fringes.
        for (var i = _pixels.Length; i < pixels.Length; i += 2) pixels[i] = 255;
        _pixels = pixels;
        _height = height;
        return true;
    }

    private unsafe void Upload()
    {
        if (_height == 0) return;
        fixed (byte* p = _pixels)
        {
            if (_textureHeight == _height)
            {
                RL.UpdateTexture(_texture, p);
            }
            else
            {
                // Glyphs of the old texture may still be waiting in the draw batch.
                if (_textureHeight > 0)
                {
                    Rlgl.DrawRenderBatchActive();
                    RL.UnloadTexture(_texture);
                }
                var image = new Image { Data = p, Width = Width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                _texture = RL.LoadTextureFromImage(image);
                RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
                _textureHeight = _height;
            }
        }
        Uploads++;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_textureHeight > 0) RL.UnloadTexture(_texture);
        _textureHeight = 0;
    }
}
