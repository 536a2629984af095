using System;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses;

/// <summary>
/// The light behind the rose on the main page: a soft glow on the 3D view's backdrop, behind the bloom.
/// A light or bright rose stands out of the dark page by itself and gets a faint glow; a dark one
/// (its petal colour's relative luminance under <see cref="DarkBelow"/>) would sink into the page, so a
/// brighter glow lights the backdrop behind it and the bloom shows as a silhouette against it.
/// </summary>
public sealed class RoseBackdrop : Component
{
    /// <summary>The glow's renderer (its first material is coloured).</summary>
    public MeshRenderer? Glow;

    /// <summary>Petal colours darker than this (relative luminance, 0 black to 1 white) get the bright glow.</summary>
    public float DarkBelow = 0.1f;

    /// <summary>The glow behind a light rose, and behind a dark one (alpha is the strength at the centre).</summary>
    public Color LightGlow = new(0.88f, 0.27f, 0.42f, 0.04f), DarkGlow = new(0.99f, 0.89f, 0.9f, 0.92f);

    /// <summary>Where the glow stands from the bloom's centre (in the rose root's space): behind it, away from the camera.</summary>
    public System.Numerics.Vector3 Offset = new(0f, -1f, 30f);

    /// <summary>Whether the last petal colour given was dark.</summary>
    public bool ForDarkPetals { get; private set; }

    /// <summary>Colours the glow for a rose of petal colour <paramref name="petals"/>.</summary>
    public void SetPetalColour(Color petals)
    {
        ForDarkPetals = RelativeLuminance(petals) < DarkBelow;
        Glow?.EnsureMaterial().SetColor(Material.BaseColor, ForDarkPetals ? DarkGlow : LightGlow);
    }

    /// <summary>Relative luminance of a display colour (0 black, 1 white).</summary>
    public static float RelativeLuminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }
}
