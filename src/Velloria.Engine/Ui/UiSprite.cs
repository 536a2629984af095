using Velloria.Engine.Resources;

namespace Velloria.Engine.Ui;

/// <summary>
/// A region of a sprite atlas over the rectangle, tinted: stretched, or nine-sliced with the
/// region's borders when <see cref="Sliced"/> (the centre is left out unless <see cref="FillCenter"/>).
/// </summary>
public sealed class UiSprite : UiElement
{
    public SpriteAtlas? Atlas;

    public string Sprite = string.Empty;

    public bool Sliced;

    public bool FillCenter = true;

    /// <summary>The atlas region named by <see cref="Sprite"/>, or null when the atlas has none of that name.</summary>
    public SpriteAtlasRegion? Region => Atlas is not null && Atlas.TryGet(Sprite, out var r) ? r : null;

    /// <summary>Sets <see cref="UiElement.Size"/> to the region's natural size in design units.</summary>
    public void MakePixelPerfect()
    {
        if (Region is { } r) Size = r.DesignSize;
    }
}
