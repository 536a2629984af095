using Raylib_cs;
using Velloria.Engine.Resources;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Owns the GPU render textures of the engine's <see cref="RenderTexture"/> objects, keyed by the
/// engine object: made (cleared to transparent) the first time one is drawn, made again at the new
/// size when it is resized, unloaded when it is released and when the cache is disposed. The GPU
/// texture is also left in <see cref="RenderTexture.BackendHandle"/>.
/// </summary>
public sealed class RenderTargetCache : IDisposable
{
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _released = new();

    public int Count => _targets.Count;

    /// <summary>
    /// The GPU texture of <paramref name="texture"/>, made or remade when needed; false when it was released.
    /// Call it outside scissor and texture modes (a new texture is cleared through its framebuffer).
    /// </summary>
    public bool TryGet(RenderTexture texture, out RenderTexture2D target)
    {
        if (texture.Released)
        {
            Unload(texture);
            target = default;
            return false;
        }
        if (_targets.TryGetValue(texture, out target))
        {
            if (target.Texture.Width == texture.Width && target.Texture.Height == texture.Height) return true;
            Unload(texture);
        }
        target = RL.LoadRenderTexture(texture.Width, texture.Height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        RL.EndTextureMode();
        _targets[texture] = target;
        texture.BackendHandle = target;
        return true;
    }

    /// <summary>Unloads the textures of released engine objects that are no longer drawn.</summary>
    public void DropReleased()
    {
        _released.Clear();
        foreach (var texture in _targets.Keys)
            if (texture.Released) _released.Add(texture);
        foreach (var texture in _released) Unload(texture);
        _released.Clear();
    }

    private void Unload(RenderTexture texture)
    {
        if (!_targets.Remove(texture, out var target)) return;
        Rlgl.DrawRenderBatchActive();
        RL.UnloadRenderTexture(target);
        texture.BackendHandle = null;
    }

    public void Dispose()
    {
        foreach (var (texture, target) in _targets)
        {
            RL.UnloadRenderTexture(target);
            texture.BackendHandle = null;
        }
        _targets.Clear();
    }
}
