using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Ar;

/// <summary>
/// How much of a printed picture a camera sees: the share of a grid of points across the picture that
/// land inside the camera's picture, in front of it and within its range. A picture seen from behind,
/// or edge on, is not seen at all.
/// </summary>
public static class TargetVisibility
{
    /// <summary>Points a side of the sampling grid.</summary>
    public const int GridSide = 5;

    /// <summary>Below this angle between the line of sight and the picture's plane (degrees), the print cannot be read.</summary>
    public const float GrazingDegrees = 8f;

    /// <summary>The share (0 to 1) of <paramref name="target"/> that <paramref name="camera"/> sees in a picture of that aspect (width ÷ height).</summary>
    public static float VisibleShare(Camera camera, ImageTarget target, float aspect)
    {
        var eye = camera.Transform.Position;
        var centre = target.PointOnPicture(0.5f, 0.5f);
        var toEye = eye - centre;
        var distance = toEye.Length();
        if (distance < 1e-4f) return 0f;
        // The sine of the angle between the line of sight and the picture's plane.
        if (Vector3.Dot(target.PrintedSide, toEye / distance) < MathF.Sin(GrazingDegrees * MathF.PI / 180f)) return 0f;

        var seen = 0;
        for (var i = 0; i < GridSide; i++)
        for (var j = 0; j < GridSide; j++)
        {
            var p = camera.WorldToViewportPoint(target.PointOnPicture(i / (GridSide - 1f), j / (GridSide - 1f)), aspect);
            if (p.Z < camera.NearClip || p.Z > camera.FarClip) continue;
            if (p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f) seen++;
        }
        return seen / (float)(GridSide * GridSide);
    }
}
