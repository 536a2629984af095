using Raylib_cs;
using Velloria.Engine.Resources;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Owns the GPU textures made from picture resources: each picture is decoded and uploaded the
/// first time it is drawn, and every texture is unloaded when the cache is disposed.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<TextureAsset, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(TextureAsset asset)
    {
        if (_textures.TryGetValue(asset, out var t)) return t;
        var image = RL.LoadImageFromMemory(".png", asset.Encoded);
        t = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.GenTextureMipmaps(ref t);
        RL.SetTextureFilter(t, TextureFilter.Trilinear);
        _textures[asset] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) RL.UnloadTexture(t);
        _textures.Clear();
    }
}
