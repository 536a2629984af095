using Velloria.App.Net;

namespace Velloria.FrameBench;

/// <summary>What the bench measures: the window, the frames, and the rose on the main page.</summary>
internal sealed class BenchOptions
{
    public int Width { get; init; } = 450;

    public int Height { get; init; } = 800;

    /// <summary>Frames run before measuring (meshes uploaded, caches settled).</summary>
    public int WarmupFrames { get; init; } = 300;

    public int Frames { get; init; } = 300;

    /// <summary>Page and baseline phases each, run in turn.</summary>
    public int Rounds { get; init; } = 3;

    /// <summary>
    /// The rose on show, as the server sends it: the most triangles a rose has (ruffled petals with their finest
    /// edges, three inner and four outer layers, the thorned stem), in the darkest colour (which has the glow
    /// behind it), fed 40 days (full grown).
    /// </summary>
    public RoseData Rose { get; init; } = new()
    {
        id = 1, petalShape = 4, stamenShape = 4, petalColor = 12, scapeShape = 2, leafShape = 2,
        petalCountInner = 3, petalCountOuter = 4, petalClose = 1, feedingContinues = 40,
    };
}
