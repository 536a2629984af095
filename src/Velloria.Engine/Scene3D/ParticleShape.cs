namespace Velloria.Engine.Scene3D;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the centre, along <see cref="ParticleEffect.Direction"/> spread by the cone angle.</summary>
    Cone,

    /// <summary>Anywhere in a ball of the shape radius, flying outwards.</summary>
    Sphere,

    /// <summary>On a flat ring of the shape radius (in the x-z plane), flying along the direction.</summary>
    Ring,
}
