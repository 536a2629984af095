/*
 * Turns surface points into opaque vertex colours for the rose's petals, green parts, leaves and
 * thorns. Each material takes a SurfacePoint from Mesh.AddSurface, picks a base colour, lights it
 * with diffuse light that wraps past the edge, and compresses bright results through Tone. Leaf
 * starts from Green's finished colour and paints veins over it. The directions are fixed at
 * construction and nothing changes afterwards, so calls can come in any order.
 */
using System.Numerics;
using static Velloria.AssetGen.RoseModel;

namespace Velloria.AssetGen;

/// <summary>Per-vertex materials: soft wrapped key light, satin sheen and a warm rim that separates petals.</summary>
internal sealed class Lighting
{
    public Lighting(Vector3 toLight, Vector3 toViewer)
    {
        ToLight = Vector3.Normalize(toLight);
        ToViewer = Vector3.Normalize(toViewer);
        // Both inputs must be non-zero and not opposite: a zero sum normalises to NaN, which
        // reaches the highlights and makes Mesh.AddSurface throw.
        Half = Vector3.Normalize(ToLight + ToViewer);
    }

    public Vector3 ToLight { get; }
    public Vector3 ToViewer { get; }
    private Vector3 Half { get; }

    private static readonly Vector3 PetalDeep = Rgb(0x3d, 0x04, 0x14);
    private static readonly Vector3 PetalBody = Rgb(0xc0, 0x12, 0x3c);
    private static readonly Vector3 PetalLip = Rgb(0xff, 0x86, 0x92);
    private static readonly Vector3 RimRose = Rgb(0xff, 0x9d, 0xb0);

    public Vector4 Petal(SurfacePoint sp, float ring, bool innerFace)
    {
        float u = sp.U;
        Vector3 albedo = Vector3.Lerp(PetalDeep, PetalBody, SmoothStep(0.0f, 0.6f, u));
        albedo = Vector3.Lerp(albedo, PetalLip, SmoothStep(0.72f, 1.0f, u) * Lerp(0.55f, 0.9f, ring));

        // Inside of the cup and the tight centre sit in shadow.
        float occlusion = innerFace
            ? Lerp(0.35f, 1.0f, SmoothStep(0.05f, 0.95f, u)) * Lerp(0.62f, 1.0f, ring)
            : Lerp(0.55f, 1.0f, SmoothStep(0.0f, 0.45f, u));
        if (innerFace) albedo = Vector3.Lerp(albedo, albedo * new Vector3(0.92f, 0.8f, 0.9f), 0.5f);

        float nl = Vector3.Dot(sp.Normal, ToLight);
        // Wrapped diffuse: a surface edge-on to the light still gets 0.45 / 1.45, about 0.31, and
        // light reaches zero only at a dot product of -0.45.
        float diffuse = MathF.Max(0, (nl + 0.45f) / 1.45f);
        Vector3 col = albedo * (0.20f + 0.95f * diffuse) * occlusion;

        float nh = MathF.Max(0, Vector3.Dot(sp.Normal, Half));
        col += new Vector3(1f, 0.82f, 0.86f) * (0.16f * MathF.Pow(nh, 14) * occlusion);

        float facing = MathF.Abs(Vector3.Dot(sp.Normal, ToViewer));
        // Abs gives both sides of a petal the same rim; the cube keeps it near the silhouette, so
        // facing 0.5 adds only 0.04 of RimRose.
        col += RimRose * (0.32f * MathF.Pow(1 - facing, 3) * occlusion);

        // Left out of occlusion, so the lip stays visible on shadowed petals.
        col += PetalLip * (0.10f * SmoothStep(0.93f, 1.0f, u));
        return new Vector4(Tone(col), 1);
    }

    private static readonly Vector3 GreenDeep = Rgb(0x08, 0x22, 0x1a);
    private static readonly Vector3 GreenBody = Rgb(0x25, 0x5c, 0x3f);
    private static readonly Vector3 GreenLight = Rgb(0x9c, 0xcf, 0x9e);

    public Vector4 Green(SurfacePoint sp, float tone)
    {
        Vector3 albedo = GreenBody * tone;
        float nl = Vector3.Dot(sp.Normal, ToLight);
        float diffuse = MathF.Max(0, (nl + 0.4f) / 1.4f);
        // The first term ignores the light, so unlit greens keep some colour.
        Vector3 col = Vector3.Lerp(GreenDeep, albedo, 0.25f) * 0.5f + albedo * (0.85f * diffuse);
        float facing = MathF.Abs(Vector3.Dot(sp.Normal, ToViewer));
        col += GreenLight * (0.22f * MathF.Pow(1 - facing, 3));
        float nh = MathF.Max(0, Vector3.Dot(sp.Normal, Half));
        col += new Vector3(0.85f, 1f, 0.85f) * (0.10f * MathF.Pow(nh, 20));
        return new Vector4(Tone(col), 1);
    }

    public Vector4 Leaf(SurfacePoint sp)
    {
        // Distance from the midrib: 0 at v = 0.5, 1 at either edge.
        float s = MathF.Abs(2 * sp.V - 1);
        Vector4 c = Green(sp, sp.BackFacing ? 1.05f : 0.92f);
        Vector3 col = new(c.X, c.Y, c.Z);
        // darker towards the midrib fold, a fine pale vein on it
        col *= Lerp(0.72f, 1.0f, SmoothStep(0.0f, 0.55f, s));
        float vein = 1 - SmoothStep(0.0f, 0.045f, s);
        col = Vector3.Lerp(col, GreenLight * 0.8f, 0.45f * vein * SmoothStep(0.0f, 0.1f, sp.U) * (1 - SmoothStep(0.85f, 1f, sp.U)));
        // side veins running from the midrib towards the tip
        float f = sp.U * 7.0f - MathF.Pow(s, 0.8f) * 1.9f;
        // Peaks at whole values of f; the tenth power thins the veins, leaving about 0.001 at a
        // quarter step.
        float pulse = MathF.Pow(0.5f + 0.5f * MathF.Cos(MathF.Tau * f), 10);
        // Fades side veins out at the midrib, edges, base and tip.
        float veinMask = SmoothStep(0.06f, 0.16f, s) * (1 - SmoothStep(0.7f, 0.92f, s)) * SmoothStep(0.1f, 0.2f, sp.U) * (1 - SmoothStep(0.8f, 0.95f, sp.U));
        col = Vector3.Lerp(col, col * 1.3f + GreenLight * 0.04f, pulse * veinMask * 0.35f);
        // sunlit edge
        col += GreenLight * (0.10f * SmoothStep(0.8f, 1.0f, s));
        // Green has already applied Tone; Mesh.Draw clamps anything the later additions push above
        // 1.
        return new Vector4(col, 1);
    }

    public Vector4 Thorn(SurfacePoint sp)
    {
        Vector3 albedo = Vector3.Lerp(Rgb(0x3a, 0x5a, 0x2c), Rgb(0x9a, 0x3b, 0x3b), SmoothStep(0.2f, 1f, sp.U));
        float nl = Vector3.Dot(sp.Normal, ToLight);
        float diffuse = MathF.Max(0, (nl + 0.4f) / 1.4f);
        return new Vector4(Tone(albedo * (0.3f + 0.8f * diffuse)), 1);
    }

    /// <summary>
    /// Leaves channels below 0.8 alone and bends higher ones towards 1, so 1.0 becomes about 0.93.
    /// Both pieces have slope 1 at 0.8, which avoids a visible seam.
    /// </summary>
    private static Vector3 Tone(Vector3 c)
    {
        // gentle shoulder so highlights roll off instead of clipping
        static float T(float x) => x < 0.8f ? x : 0.8f + 0.2f * (1 - MathF.Exp(-(x - 0.8f) * 5f));
        return new Vector3(T(c.X), T(c.Y), T(c.Z));
    }

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
