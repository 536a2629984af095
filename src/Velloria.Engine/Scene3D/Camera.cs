using System.Numerics;
using Velloria.Engine.Resources;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// Looks along its object's forward axis (+z), y up, and draws the renderers whose object layer is in
/// <see cref="CullingMask"/>, lit by the lights and ambient light on those layers. Cameras draw in
/// order of <see cref="Depth"/> (ties in tree order), all before the UI: into the window, or into
/// <see cref="TargetTexture"/> when set. With <see cref="RenderEveryFrame"/> off a camera draws only
/// when asked by <see cref="RenderOnce"/>.
/// </summary>
public sealed class Camera : Component
{
    public CameraProjection Projection = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 35f;

    /// <summary>Half the visible height in units (orthographic).</summary>
    public float OrthographicSize = 25f;

    public float NearClip = 1f;

    public float FarClip = 2000f;

    public float Depth;

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    public Color BackgroundColor = new(0.98f, 0.957f, 0.941f, 1f);

    /// <summary>Bit per render layer (<see cref="RenderLayers"/>); -1 draws every layer.</summary>
    public int CullingMask = RenderLayers.Everything;

    public RenderTexture? TargetTexture;

    public bool RenderEveryFrame = true;

    private bool _requested;

    /// <summary>True when a drawing was asked for by <see cref="RenderOnce"/> and has not happened yet.</summary>
    public bool RenderRequested => _requested;

    /// <summary>Whether the camera draws in the frame being drawn.</summary>
    public bool IsDue => RenderEveryFrame || _requested;

    /// <summary>How many times the backend has drawn this camera.</summary>
    public int RenderCount { get; private set; }

    /// <summary>Asks for one drawing in the next drawn frame (for a camera that does not draw every frame).</summary>
    public void RenderOnce() => _requested = true;

    /// <summary>Called by the backend once it has drawn the camera.</summary>
    public void MarkRendered()
    {
        _requested = false;
        RenderCount++;
        TargetTexture?.MarkChanged();
    }

    public bool DrawsLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space: the camera at the origin looking along +z, y up, x right (scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rotation = Transform.Rotation;
            var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors: v * M), depth from −1 at the near plane to 1 at the far
    /// plane; <paramref name="aspect"/> is width ÷ height of the picture drawn into.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var n = MathF.Max(1e-4f, NearClip);
        var f = MathF.Max(n + 1e-3f, FarClip);
        aspect = aspect > 0 ? aspect : 1f;
        if (Projection == CameraProjection.Orthographic)
        {
            var h = MathF.Max(1e-4f, OrthographicSize);
            var w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        var y = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * (MathF.PI / 360f));
        var x = y / aspect;
        return new Matrix4x4(
            x, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>
    /// Where a world point lands in the picture: x 0 (left) to 1 (right), y 0 (top) to 1 (bottom), z its
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(aspect));
        var w = MathF.Abs(clip.W) > 1e-8f ? clip.W : 1e-8f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, 0.5f - clip.Y / w * 0.5f, view.Z);
    }
}
