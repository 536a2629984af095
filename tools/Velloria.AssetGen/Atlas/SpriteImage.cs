namespace Velloria.AssetGen.Atlas;

/// <summary>
/// One sprite before packing: its name, its picture (atlas pixels, straight alpha) and its nine-slice
/// borders in atlas pixels (left, top, right, bottom; all 0 for a sprite that is only stretched).
/// </summary>
internal sealed record SpriteImage(string Name, RgbaImage Image, int Left, int Top, int Right, int Bottom)
{
    public SpriteImage(string name, RgbaImage image) : this(name, image, 0, 0, 0, 0) { }

    public bool IsSliced => Left + Top + Right + Bottom > 0;
}
