using System.Numerics;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// Lights the renderers drawn by the cameras whose culling mask holds this object's layer. A directional
/// light shines along the object's forward axis (+z); a point light from its position. The lit shader
/// takes the first four lights a camera finds.
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;

    public Color Color = Color.White;

    public float Intensity = 1f;

    /// <summary>Distance at which a point light has faded to nothing.</summary>
    public float Range = 100f;

    /// <summary>The direction the light travels in world space (directional lights).</summary>
    public Vector3 Direction => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Transform.Rotation));
}
