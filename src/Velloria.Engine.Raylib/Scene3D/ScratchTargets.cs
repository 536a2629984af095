using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Owns the offscreen pictures the 3D pass draws through (supersampled cameras, blurs), by size and
/// slot: made on first use, unloaded once unused for a few frames (a window being resized, an icon
/// drawn once) and when disposed. Each has a depth buffer.
/// </summary>
public sealed class ScratchTargets : IDisposable
{
    private const int IdleFrames = 3;

    private readonly Dictionary<(int W, int H, int Slot), (RenderTexture2D Target, long LastUsed)> _targets = new();
    private readonly List<(int, int, int)> _idle = new();

    public int Count => _targets.Count;

    public RenderTexture2D Get(int width, int height, int slot, long frame)
    {
        var key = (width, height, slot);
        if (_targets.TryGetValue(key, out var entry))
        {
            _targets[key] = (entry.Target, frame);
            return entry.Target;
        }
        var target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        _targets[key] = (target, frame);
        return target;
    }

    public void Sweep(long frame)
    {
        _idle.Clear();
        foreach (var (key, entry) in _targets)
            if (frame - entry.LastUsed > IdleFrames) _idle.Add(key);
        foreach (var key in _idle)
        {
            Rlgl.DrawRenderBatchActive();
            RL.UnloadRenderTexture(_targets[key].Target);
            _targets.Remove(key);
        }
        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _targets.Values) RL.UnloadRenderTexture(entry.Target);
        _targets.Clear();
    }
}
