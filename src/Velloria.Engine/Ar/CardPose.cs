using System.Numerics;

namespace Velloria.Engine.Ar;

/// <summary>
/// Where the card is seen from the camera: a point of the card (its own space, millimetres, see
/// <see cref="PrintedCard"/>) lies at <c>Rotation · p + Translation</c> in the camera's space
/// (x right, y down, z forward, millimetres).
/// </summary>
public readonly record struct CardPose(Quaternion Rotation, Vector3 Translation)
{
    /// <summary>The card's point <paramref name="card"/> in the camera's space.</summary>
    public Vector3 ToCamera(Vector3 card) => Vector3.Transform(card, Rotation) + Translation;

    /// <summary>The camera's position in the card's space, millimetres.</summary>
    public Vector3 CameraPosition => Vector3.Transform(-Translation, Quaternion.Conjugate(Rotation));

    /// <summary>The distance from the camera to the card's middle, millimetres.</summary>
    public float Distance => Translation.Length();

    /// <summary>The angle between the card's normal and the line from the card to the camera, degrees (0: seen square on).</summary>
    public float TiltDegrees
    {
        get
        {
            var eye = CameraPosition;
            var length = eye.Length();
            if (length < 1e-6f) return 0f;
            // The printed side faces −z of the card's space.
            return MathF.Acos(Math.Clamp(-eye.Z / length, -1f, 1f)) * 180f / MathF.PI;
        }
    }
}
