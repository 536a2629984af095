using System.Globalization;
using System.Text;

namespace Velloria.AssetGen.Atlas;

/// <summary>Assembles the atlas picture from a layout and writes it with its JSON description.</summary>
internal static class AtlasWriter
{
    /// <summary>
    /// The atlas picture. Each sprite's transparent pixels, and a ring around it of half the padding,
    /// carry the colour of the nearest visible pixel, so filtering never pulls in black or a
    /// neighbour's colour.
    /// </summary>
    public static RgbaImage Compose(AtlasLayout layout)
    {
        var atlas = new RgbaImage(layout.Width, layout.Height);
        foreach (var p in layout.Sprites)
        {
            const int ring = AtlasPacker.Padding / 2;
            var ringed = p.Sprite.Image.Expand(ring);
            ringed.BleedColour(int.MaxValue);
            atlas.Blit(ringed, p.X - ring, p.Y - ring);
        }
        return atlas;
    }

    public static string Json(AtlasLayout layout, int scale)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append(inv, $"  \"scale\": {scale},\n");
        sb.Append("  \"sprites\": {\n");
        for (var i = 0; i < layout.Sprites.Count; i++)
        {
            var p = layout.Sprites[i];
            var s = p.Sprite;
            sb.Append(inv, $"    \"{p.Name}\": {{ \"x\": {p.X}, \"y\": {p.Y}, \"w\": {p.W}, \"h\": {p.H}, \"border\": [{s.Left}, {s.Top}, {s.Right}, {s.Bottom}] }}");
            sb.Append(i + 1 < layout.Sprites.Count ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        return sb.ToString();
    }

    public static void Write(RgbaImage atlas, AtlasLayout layout, int scale, string outputBase)
    {
        atlas.SavePng(outputBase + ".png");
        File.WriteAllText(outputBase + ".json", Json(layout, scale), new UTF8Encoding(false));
    }
}
