namespace Velloria.AssetGen.Atlas;

/// <summary>A sprite and where its top-left pixel sits in the atlas picture.</summary>
internal sealed record PackedSprite(SpriteImage Sprite, int X, int Y)
{
    public string Name => Sprite.Name;
    public int W => Sprite.Image.Width;
    public int H => Sprite.Image.Height;
}
