using System.Numerics;

namespace Velloria.Engine.Resources;

/// <summary>
/// One named sprite of an atlas: its rectangle and its nine-slice borders (left, top, right,
/// bottom) in atlas pixels, and the atlas's pixels per design unit.
/// </summary>
public readonly record struct SpriteAtlasRegion(
    string Name, int X, int Y, int W, int H,
    int BorderLeft, int BorderTop, int BorderRight, int BorderBottom,
    float Scale)
{
    /// <summary>The borders as (left, top, right, bottom).</summary>
    public Vector4 Border => new(BorderLeft, BorderTop, BorderRight, BorderBottom);

    public bool HasBorder => BorderLeft > 0 || BorderTop > 0 || BorderRight > 0 || BorderBottom > 0;

    /// <summary>The sprite's natural size in design units.</summary>
    public Vector2 DesignSize => new(W / Scale, H / Scale);
}
