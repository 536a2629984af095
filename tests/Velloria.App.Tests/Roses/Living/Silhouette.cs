using Velloria.Engine.Hosting;

namespace Velloria.App.Tests.Roses.Living;

/// <summary>
/// How well a shape stands out of a picture: the luminance contrast between the shape's outline (a band
/// just inside its edge) and what lies round it (a ring just outside), in the ratio of relative
/// luminances of the contrast rules for text, (lighter + 0.05) / (darker + 0.05): 1 the same, 21 black on white.
/// </summary>
internal static class Silhouette
{
    /// <summary>Relative luminance of an sRGB colour (0 black, 1 white).</summary>
    public static double Luminance(byte r, byte g, byte b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    private static double Linear(byte c)
    {
        var v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    /// <summary>Pixels that differ between two pictures of one size by more than <paramref name="threshold"/> in a channel.</summary>
    public static bool[] Differs(CapturedFrame a, CapturedFrame b, int threshold = 8)
    {
        var mask = new bool[a.Width * a.Height];
        for (var i = 0; i < mask.Length; i++)
        {
            var o = i * 4;
            mask[i] = Math.Abs(a.Rgba[o] - b.Rgba[o]) > threshold || Math.Abs(a.Rgba[o + 1] - b.Rgba[o + 1]) > threshold
                      || Math.Abs(a.Rgba[o + 2] - b.Rgba[o + 2]) > threshold;
        }
        return mask;
    }

    /// <summary>
    /// The mean luminance of <paramref name="picture"/> in the band of <paramref name="shape"/> within
    /// <paramref name="band"/> pixels of its edge, and in the ring outside it within <paramref name="ring"/>
    /// pixels where <paramref name="backdrop"/> holds, and their contrast ratio.
    /// </summary>
    public static (double Outline, double Round, double Ratio, int OutlinePixels, int RoundPixels) Contrast(
        CapturedFrame picture, bool[] shape, bool[] backdrop, int band = 3, int ring = 6)
    {
        var (w, h) = (picture.Width, picture.Height);
        var inside = Distance(shape, w, h, inverted: false);
        var outside = Distance(shape, w, h, inverted: true);
        double sumIn = 0, sumOut = 0;
        int nIn = 0, nOut = 0;
        for (var i = 0; i < shape.Length; i++)
        {
            var o = i * 4;
            var l = Luminance(picture.Rgba[o], picture.Rgba[o + 1], picture.Rgba[o + 2]);
            if (shape[i] && inside[i] <= band) { sumIn += l; nIn++; }
            else if (!shape[i] && outside[i] <= ring && backdrop[i]) { sumOut += l; nOut++; }
        }
        var lin = nIn == 0 ? 0 : sumIn / nIn;
        var lout = nOut == 0 ? 0 : sumOut / nOut;
        return (lin, lout, (Math.Max(lin, lout) + 0.05) / (Math.Min(lin, lout) + 0.05), nIn, nOut);
    }

    /// <summary>
    /// Per pixel, the number of steps (4-neighbour) to the nearest pixel on the other side of the mask's edge:
    /// for pixels of the mask (or, <paramref name="inverted"/>, outside it); 0 elsewhere.
    /// </summary>
    private static int[] Distance(bool[] mask, int w, int h, bool inverted)
    {
        var d = new int[mask.Length];
        var queue = new Queue<int>();
        for (var i = 0; i < mask.Length; i++)
        {
            if (mask[i] == inverted) { d[i] = 0; queue.Enqueue(i); }
            else d[i] = int.MaxValue;
        }
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            var (x, y) = (i % w, i / w);
            foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
            {
                if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                var j = ny * w + nx;
                if (d[j] <= d[i] + 1) continue;
                d[j] = d[i] + 1;
                queue.Enqueue(j);
            }
        }
        return d;
    }
}
