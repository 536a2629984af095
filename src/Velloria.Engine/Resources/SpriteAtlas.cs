using System.Text.Json;

namespace Velloria.Engine.Resources;

/// <summary>
/// A picture and its named regions. Read from a JSON list
/// <c>{ "scale": 2, "sprites": { "button": { "x": 0, "y": 0, "w": 96, "h": 96, "border": [24, 24, 24, 24] } } }</c>:
/// <c>scale</c> is atlas pixels per design unit (default 1); rectangles and borders (left, top,
/// right, bottom) are in atlas pixels.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, SpriteAtlasRegion> _sprites;

    public SpriteAtlas(string name, TextureAsset? texture, float scale, IEnumerable<SpriteAtlasRegion> sprites)
    {
        Name = name;
        Texture = texture;
        Scale = scale > 0 ? scale : 1f;
        _sprites = new Dictionary<string, SpriteAtlasRegion>(StringComparer.Ordinal);
        foreach (var s in sprites) _sprites[s.Name] = s with { Scale = Scale };
    }

    public string Name { get; }

    /// <summary>The atlas picture; null when the atlas was loaded without one.</summary>
    public TextureAsset? Texture { get; }

    /// <summary>Atlas pixels per design unit.</summary>
    public float Scale { get; }

    public IReadOnlyDictionary<string, SpriteAtlasRegion> Sprites => _sprites;

    public bool TryGet(string sprite, out SpriteAtlasRegion region) => _sprites.TryGetValue(sprite, out region);

    public SpriteAtlasRegion? Find(string sprite) => _sprites.TryGetValue(sprite, out var r) ? r : null;

    /// <summary>Reads an atlas description; throws <see cref="FormatException"/> when it is not one.</summary>
    public static SpriteAtlas Parse(string name, string json, TextureAsset? texture)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"Atlas '{name}' is not a JSON object.");
            var scale = root.TryGetProperty("scale", out var sc) ? sc.GetSingle() : 1f;
            var list = new List<SpriteAtlasRegion>();
            if (root.TryGetProperty("sprites", out var sprites))
            {
                if (sprites.ValueKind != JsonValueKind.Object) throw new FormatException($"Atlas '{name}': \"sprites\" must be an object.");
                foreach (var p in sprites.EnumerateObject())
                {
                    var s = p.Value;
                    int Int(string key) => s.TryGetProperty(key, out var v) ? (int)MathF.Round(v.GetSingle()) : 0;
                    int l = 0, t = 0, r = 0, b = 0;
                    if (s.TryGetProperty("border", out var border) && border.ValueKind == JsonValueKind.Array)
                    {
                        var f = border.EnumerateArray().Select(x => (int)MathF.Round(x.GetSingle())).ToArray();
                        if (f.Length == 1) l = t = r = b = f[0];
                        else if (f.Length == 4) (l, t, r, b) = (f[0], f[1], f[2], f[3]);
                        else throw new FormatException($"Atlas '{name}': the border of '{p.Name}' needs 4 numbers.");
                    }
                    var w = Int("w");
                    var h = Int("h");
                    if (w <= 0 || h <= 0) throw new FormatException($"Atlas '{name}': '{p.Name}' needs a positive w and h.");
                    list.Add(new SpriteAtlasRegion(p.Name, Int("x"), Int("y"), w, h, l, t, r, b, scale));
                }
            }
            return new SpriteAtlas(name, texture, scale, list);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new FormatException($"Atlas '{name}' could not be read: {e.Message}", e);
        }
    }
}
