namespace Velloria.AssetGen.Atlas;

/// <summary>
/// Packs sprites into one power-of-two picture with shelves (rows of sprites sorted by height).
/// Every sprite keeps at least <see cref="Padding"/> transparent pixels to its neighbours and to the
/// picture's edge, and starts on a multiple of <see cref="Align"/>: the desktop renderer samples the
/// atlas with mipmaps, and this way no texel of the first two reduced levels covers two sprites.
/// The result depends only on the sprites' sizes and names, so it is the same on every run.
/// </summary>
internal static class AtlasPacker
{
    public const int Padding = 4, Align = 4;

    private static int Up(int v) => (v + Align - 1) / Align * Align;

    public static AtlasLayout Pack(IReadOnlyList<SpriteImage> sprites)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sprites)
            if (!names.Add(s.Name)) throw new InvalidOperationException($"Two sprites are named '{s.Name}'.");

        var order = sprites
            .OrderByDescending(s => s.Image.Height)
            .ThenByDescending(s => s.Image.Width)
            .ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        var widest = Up(order.Max(s => s.Image.Width)) + 2 * Padding;

        AtlasLayout? best = null;
        for (var width = 64; width <= 4096; width *= 2)
        {
            if (width < widest) continue;
            var layout = Shelves(order, width);
            if (layout is null) continue;
            if (best is null || Better(layout, best))
                best = layout;
        }
        return best ?? throw new InvalidOperationException("The sprites do not fit a 4096x4096 atlas.");
    }

    /// <summary>Smaller area wins; then the squarer picture; then the narrower one.</summary>
    private static bool Better(AtlasLayout a, AtlasLayout b)
    {
        long areaA = (long)a.Width * a.Height, areaB = (long)b.Width * b.Height;
        if (areaA != areaB) return areaA < areaB;
        int squareA = Math.Abs(a.Width - a.Height), squareB = Math.Abs(b.Width - b.Height);
        if (squareA != squareB) return squareA < squareB;
        return a.Width < b.Width;
    }

    private static AtlasLayout? Shelves(IReadOnlyList<SpriteImage> order, int width)
    {
        var placed = new List<PackedSprite>();
        int x = Padding, y = Padding, shelfHeight = 0;
        foreach (var s in order)
        {
            if (x + s.Image.Width + Padding > width)
            {
                y = Up(y + shelfHeight + Padding);
                x = Padding;
                shelfHeight = 0;
            }
            placed.Add(new PackedSprite(s, x, y));
            x = Up(x + s.Image.Width + Padding);
            shelfHeight = Math.Max(shelfHeight, s.Image.Height);
        }
        var used = y + shelfHeight + Padding;
        var height = 64;
        while (height < used) height *= 2;
        if (height > 4096) return null;
        return new AtlasLayout(width, height, placed.OrderBy(p => p.Name, StringComparer.Ordinal).ToList());
    }
}
