using System.Numerics;
using Velloria.Engine.Resources;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Ar;

/// <summary>
/// The camera's picture behind the AR scene: a flat picture far in front of the view camera (a child
/// of it), placed so that every pixel lies on the ray the real camera saw it along. The view's field
/// of view is set so that the window shows as much of the picture as fits with its aspect kept
/// (filling the window, cropped on the sides or at the top and bottom), centred on the camera's
/// principal point. Then the 3D scene, drawn with the same camera model, lines up with the picture.
/// The object carries a <see cref="MeshRenderer"/> and a 1 × 1 <see cref="QuadMesh"/>; its picture
/// is a live texture refilled from each camera frame.
/// </summary>
public sealed class CameraBackdrop : Component
{
    /// <summary>How far in front of the view camera the picture hangs, in units (within its far clip).</summary>
    public float Distance = 1500f;

    /// <summary>The live picture shown; made at the first frame's size.</summary>
    public TextureAsset? Picture { get; private set; }

    /// <summary>How many camera frames were shown.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Copies the frame's picture into the live texture (made anew only when the size changes).</summary>
    public void Show(CameraFrame frame)
    {
        if (Picture is null || Picture.Width != frame.Width || Picture.Height != frame.Height)
        {
            Picture = TextureAsset.CreateLive("CameraPicture", frame.Width, frame.Height);
            if (GameObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                var material = renderer.EnsureMaterial();
                material.Texture = Picture;
            }
        }
        frame.Rgba.AsSpan(0, frame.Width * frame.Height * 4).CopyTo(Picture.Pixels);
        Picture.MarkChanged();
        FramesShown++;
    }

    /// <summary>
    /// Sets <paramref name="view"/>'s field of view and this picture's place for a camera of
    /// <paramref name="model"/> shown in a window of <paramref name="aspect"/> (width ÷ height).
    /// </summary>
    public void Fit(Camera view, CameraModel model, float aspect)
    {
        view.FieldOfView = (float)VisibleFieldOfView(model, aspect);
        // The picture's edges as tangents of the angle off the optical axis (image y runs down).
        var left = -model.Cx / model.Fx;
        var right = (model.Width - model.Cx) / model.Fx;
        var top = -model.Cy / model.Fy;
        var bottom = (model.Height - model.Cy) / model.Fy;
        var d = Distance;
        Transform.LocalPosition = new Vector3((float)((left + right) / 2 * d), (float)(-(top + bottom) / 2 * d), d);
        // The quad lies in its x-z plane facing +y; turned to face the camera, its far edge (the
        // picture's top row) goes up.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        Transform.LocalScale = new Vector3((float)((right - left) * d), 1f, (float)((bottom - top) * d));
    }

    /// <summary>
    /// The vertical field of view (degrees) that shows the largest part of the picture that fills a
    /// window of <paramref name="aspect"/>, centred on the principal point.
    /// </summary>
    public static double VisibleFieldOfView(CameraModel model, float aspect)
    {
        var halfHeight = Math.Min(model.Cy, model.Height - model.Cy) / model.Fy;
        var halfWidth = Math.Min(model.Cx, model.Width - model.Cx) / model.Fx;
        var tanHalf = Math.Min(halfHeight, halfWidth / Math.Max(1e-3, aspect));
        return 2 * Math.Atan(tanHalf) * 180 / Math.PI;
    }
}
