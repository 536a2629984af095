namespace Velloria.Engine.Scene3D;

/// <summary>
/// The soft light from all around, for the cameras whose culling mask holds this object's layer: the
/// lit shader blends from <see cref="GroundColor"/> on surfaces facing down to <see cref="SkyColor"/> on
/// those facing up. A camera that finds none uses a gentle warm default.
/// </summary>
public sealed class AmbientLight : Component
{
    public static readonly Color DefaultSky = new(0.46f, 0.45f, 0.48f);
    public static readonly Color DefaultGround = new(0.27f, 0.21f, 0.20f);

    public Color SkyColor = DefaultSky;

    public Color GroundColor = DefaultGround;

    public float Intensity = 1f;
}
