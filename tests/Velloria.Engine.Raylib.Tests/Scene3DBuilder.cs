using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>Helpers to put cameras, lights and meshes into a test's 3D scene.</summary>
public static class Scene3DBuilder
{
    public static readonly Color Backdrop = new(0.2f, 0.3f, 0.9f);

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>, clearing to <see cref="Backdrop"/>.</summary>
    public static Camera Camera(World world, Vector3 position, Vector3 target, float fieldOfView = 35f)
    {
        var go = new GameObject("Camera");
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = LookRotation(target - position);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = Backdrop;
        world.AddRoot(go);
        return camera;
    }

    /// <summary>A directional light shining along <paramref name="direction"/>.</summary>
    public static Light Sun(World world, Vector3 direction, float intensity = 1f, int layer = RenderLayers.Default, Color? colour = null)
    {
        var go = new GameObject("Sun") { Layer = layer };
        go.Transform.LocalRotation = LookRotation(direction);
        var light = go.AddComponent<Light>();
        light.Intensity = intensity;
        light.Color = colour ?? Color.White;
        world.AddRoot(go);
        return light;
    }

    public static MeshRenderer Shape(World world, Mesh mesh, Vector3 position, Color colour, int layer = RenderLayers.Default, bool doubleSided = false)
    {
        var go = new GameObject(mesh.Name) { Layer = layer };
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        var material = renderer.EnsureMaterial();
        material.SetColor(Material.BaseColor, colour);
        material.DoubleSided = doubleSided;
        world.AddRoot(go);
        return renderer;
    }

    /// <summary>The rotation that turns +z towards <paramref name="direction"/> with y kept up.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
