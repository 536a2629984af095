namespace Velloria.AssetGen.Atlas;

/// <summary>The packed atlas: the picture's size and every sprite's place.</summary>
internal sealed record AtlasLayout(int Width, int Height, IReadOnlyList<PackedSprite> Sprites);
