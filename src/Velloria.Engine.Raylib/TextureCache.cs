using System.Runtime.InteropServices;
using Raylib_cs;
using Velloria.Engine.Resources;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Owns the GPU textures made from picture resources: each picture is decoded (with its mip levels, made
/// on the CPU) and uploaded the first time it is drawn, or decoded ahead on the thread pool when asked
/// (<see cref="DecodeAhead"/>); every texture is unloaded when the cache is disposed. On request
/// (<see cref="RequestUnloadUnused"/>) the textures not drawn in the frame that follows are unloaded
/// at its end; a picture drawn again later is uploaded again. A live picture is uploaded without
/// mipmaps and its pixels are copied to its texture again whenever its version has moved.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<TextureAsset, Slot> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextureAsset> _stale = new();
    private readonly Dictionary<TextureAsset, Task<Image>> _ahead = new(ReferenceEqualityComparer.Instance);
    private long _frame;
    private bool _unloadRequested;

    /// <summary>How many pictures are on the GPU.</summary>
    public int Count => _textures.Count;

    /// <summary>Whether the picture is on the GPU.</summary>
    public bool Holds(TextureAsset asset) => _textures.ContainsKey(asset);

    public Texture2D Get(TextureAsset asset)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, asset);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref slot))
        {
            slot.LastDrawn = _frame;
            if (asset.Pixels is { } pixels && slot.Version != asset.Version)
            {
                RL.UpdateTexture(slot.Texture, pixels);
                slot.Version = asset.Version;
            }
            return slot.Texture;
        }

        if (asset.Pixels is not null) return UploadLive(asset);

        var image = TakeDecodedAhead(asset) ?? Decode(asset.Encoded);
        var t = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(t, TextureFilter.Trilinear);
        _textures[asset] = new Slot { Texture = t, LastDrawn = _frame };
        return t;
    }

    /// <summary>
    /// Starts decoding a picture (with its mip levels) on the thread pool, so that its first draw only uploads it: for
    /// a picture known to be drawn soon, such as the splash cover decoded while the window opens. Call on the thread
    /// that draws; a picture decoded ahead and never drawn is freed with the cache.
    /// </summary>
    public void DecodeAhead(TextureAsset asset)
    {
        if (asset.IsLive || _textures.ContainsKey(asset) || _ahead.ContainsKey(asset)) return;
        var encoded = asset.Encoded;
        _ahead[asset] = Task.Run(() => Decode(encoded));
    }

    /// <summary>Whether a picture is being (or has been) decoded ahead and not uploaded yet.</summary>
    public bool IsDecodingAhead(TextureAsset asset) => _ahead.ContainsKey(asset);

    private Image? TakeDecodedAhead(TextureAsset asset)
    {
        if (!_ahead.Remove(asset, out var decoding)) return null;
        // Decoding began earlier on another core; waiting for its end is never longer than decoding here.
        return decoding.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Decodes a PNG and makes its mip levels on the CPU (the picture is drawn smaller than it is, smoothly): a graphics
    /// driver that rasterises in software makes them far more slowly (about a tenth of a second for the first picture).
    /// Touches no graphics state, so it runs on any thread.
    /// </summary>
    private static Image Decode(byte[] encoded)
    {
        var image = RL.LoadImageFromMemory(".png", encoded);
        RL.ImageMipmaps(ref image);
        return image;
    }

    private unsafe Texture2D UploadLive(TextureAsset asset)
    {
        Texture2D t;
        fixed (byte* pixels = asset.Pixels)
        {
            var image = new Image { Data = pixels, Width = asset.Width, Height = asset.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(t, TextureFilter.Bilinear);
        RL.SetTextureWrap(t, TextureWrap.Clamp);
        _textures[asset] = new Slot { Texture = t, LastDrawn = _frame, Version = asset.Version };
        return t;
    }

    /// <summary>At the end of the next frame, unload the textures that frame did not draw.</summary>
    public void RequestUnloadUnused() => _unloadRequested = true;

    /// <summary>Whether the frame that follows unloads the textures it does not draw.</summary>
    public bool UnloadRequested => _unloadRequested;

    /// <summary>Called by the backend when a frame's drawing begins.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>Called by the backend when a frame's drawing has ended.</summary>
    public void EndFrame()
    {
        if (!_unloadRequested) return;
        _unloadRequested = false;
        foreach (var (asset, slot) in _textures)
        {
            if (slot.LastDrawn != _frame) _stale.Add(asset);
        }

        foreach (var asset in _stale)
        {
            RL.UnloadTexture(_textures[asset].Texture);
            _textures.Remove(asset);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var decoding in _ahead.Values) RL.UnloadImage(decoding.GetAwaiter().GetResult());
        _ahead.Clear();
        foreach (var slot in _textures.Values) RL.UnloadTexture(slot.Texture);
        _textures.Clear();
    }

    private struct Slot
    {
        public Texture2D Texture;
        public long LastDrawn;
        public int Version;
    }
}
