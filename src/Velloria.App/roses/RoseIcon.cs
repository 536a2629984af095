using System.Threading.Tasks;
using Velloria.App.Net;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;

namespace Velloria.App.Roses;

/// <summary>
/// One picture of the icon cache and the state of its making: either a render texture its rig drew into, or a picture
/// read from its file. The cache owns it and releases its render texture.
/// </summary>
internal sealed class RoseIcon(RoseIconKey key, RoseData rose)
{
    public RoseIconKey Key { get; } = key;

    /// <summary>A rose of this look, to build the rig's model from.</summary>
    public RoseData Rose { get; } = rose;

    public RoseIconState State { get; set; }

    /// <summary>What its rig drew (a new icon), owned by the cache.</summary>
    public RenderTexture? Rendered { get; set; }

    /// <summary>The picture read from its file (an icon made before).</summary>
    public TextureAsset? Picture { get; set; }

    /// <summary>The file's bytes being read (null bytes: no file, or it could not be read).</summary>
    public Task<byte[]?>? Reading { get; set; }

    /// <summary>The rig rendering it; destroyed once it has drawn.</summary>
    public FlowerModel2UI? Rig { get; set; }

    /// <summary>The read-back of the new picture, for its file.</summary>
    public CaptureRequest? Capture { get; set; }

    /// <summary>The frame it was last asked for or shown in: the least recently used go first when the cache is full.</summary>
    public long LastUsed { get; set; }

    public bool IsReady => State == RoseIconState.Ready;

    /// <summary>Puts the picture on <paramref name="target"/>.</summary>
    public void ShowOn(UiTexture target)
    {
        target.RenderTarget = Rendered;
        target.Texture = Picture;
    }

    /// <summary>Gives up the render texture and the rig.</summary>
    public void Release()
    {
        if (Rig is { } rig && !rig.GameObject.IsDestroyed) rig.GameObject.Destroy();
        Rig = null;
        Rendered?.Release();
        Rendered = null;
        Picture = null;
    }
}
