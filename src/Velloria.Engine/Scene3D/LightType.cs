namespace Velloria.Engine.Scene3D;

public enum LightType
{
    /// <summary>Parallel rays along the object's forward axis (+z), like the sun.</summary>
    Directional,

    /// <summary>From the object's position in every direction, fading out at <see cref="Light.Range"/>.</summary>
    Point,
}
