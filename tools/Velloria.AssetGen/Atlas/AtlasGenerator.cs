namespace Velloria.AssetGen.Atlas;

/// <summary>
/// The <c>atlas</c> command: rasterises the icon sources, paints the controls, packs them into one
/// picture and writes <c>&lt;base&gt;.png</c> and <c>&lt;base&gt;.json</c>; optionally renders a preview sheet.
/// </summary>
internal static class AtlasGenerator
{
    /// <summary>Atlas pixels per design unit.</summary>
    public const int Scale = 3;

    public static AtlasLayout Generate(string iconFolder, string outputBase, string? previewPath)
    {
        var sprites = new List<SpriteImage>();
        sprites.AddRange(IconRasterizer.Load(iconFolder, Scale));
        sprites.AddRange(ControlPainter.Paint(Scale));
        sprites.AddRange(BrandPainter.Paint(Scale));

        var layout = AtlasPacker.Pack(sprites);
        var atlas = AtlasWriter.Compose(layout);
        AtlasWriter.Write(atlas, layout, Scale, outputBase);

        if (previewPath is not null) PreviewSheet.Render(atlas, layout, Scale, previewPath);
        return layout;
    }
}
