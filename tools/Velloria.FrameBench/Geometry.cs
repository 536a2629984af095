/*
 * Hands the rose from the app's scene to the baselines through a file, so that both draw the same
 * triangles. Write gathers the renderers the camera sees, flattens their indexed meshes into
 * world-space corners and stores them after the camera's values. Read takes the fields back in
 * that same order, with no header or version to check, so the two must change together.
 */
using System.Numerics;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.FrameBench;

/// <summary>The rose's drawn triangles in world space, and the main camera, in a small binary file.</summary>
internal static class Geometry
{
    /// <summary>Where the page-work mode leaves the geometry in the run's work folder.</summary>
    public static string PathIn(string work) => System.IO.Path.Combine(work, "rose-geometry.bin");

    /// <summary>Writes what the main camera draws of the rose on show (its model and the glow behind it); returns the triangle count.</summary>
    public static int Write(string path, FlowerModule flowers, World world)
    {
        // Looked up before the file is created, so a missing camera throws without leaving a file
        // behind.
        var camera = FindMainCamera(world) ?? throw new InvalidOperationException("No main camera.");
        var renderers = new List<MeshRenderer>();
        if (flowers.currentShowFlowerObj is { } rose) renderers.AddRange(rose.GetComponentsInChildren<MeshRenderer>());
        if (flowers.ShownBackdrop is { } glow) renderers.AddRange(glow.GameObject.GetComponentsInChildren<MeshRenderer>());
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var r in renderers)
        {
            // The mask has one bit per layer: layer 3 is drawn only if bit 8 is set.
            if ((camera.CullingMask & (1 << r.GameObject.Layer)) == 0 || r.MeshToDraw is not { } mesh) continue;
            r.PrepareForDrawing();
            var m = r.Transform.LocalToWorld;
            var t = mesh.Triangles;
            // Shared vertices are repeated for each corner, so six indices over four vertices give
            // six positions; leftover indices short of a triangle are dropped.
            for (var i = 0; i + 2 < t.Length; i += 3)
                for (var k = 0; k < 3; k++)
                {
                    positions.Add(Vector3.Transform(mesh.Vertices[t[i + k]], m));
                    // Without one normal per vertex, straight up is used, which keeps both lists
                    // the same length.
                    normals.Add(mesh.Normals.Length == mesh.VertexCount ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[t[i + k]], m)) : Vector3.UnitY);
                }
        }
        using var file = new BinaryWriter(File.Create(path));
        var eye = camera.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, camera.Transform.Rotation);
        foreach (var v in new[] { eye, forward, up }) { file.Write(v.X); file.Write(v.Y); file.Write(v.Z); }
        file.Write(camera.FieldOfView);
        // Counts corners, not triangles; Read sizes both its arrays from it.
        file.Write(positions.Count);
        for (var i = 0; i < positions.Count; i++)
        {
            file.Write(positions[i].X); file.Write(positions[i].Y); file.Write(positions[i].Z);
            file.Write(normals[i].X); file.Write(normals[i].Y); file.Write(normals[i].Z);
        }
        return positions.Count / 3;
    }

    public static (Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfView, Vector3[] Positions, Vector3[] Normals) Read(string path)
    {
        using var file = new BinaryReader(File.OpenRead(path));
        // Arguments are evaluated left to right, so the components are read as X, Y, Z, the order
        // they were written in.
        Vector3 V() => new(file.ReadSingle(), file.ReadSingle(), file.ReadSingle());
        var (eye, forward, up) = (V(), V(), V());
        var fov = file.ReadSingle();
        var n = file.ReadInt32();
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        for (var i = 0; i < n; i++) { positions[i] = V(); normals[i] = V(); }
        return (eye, forward, up, fov, positions, normals);
    }

    private static Camera? FindMainCamera(World world)
    {
        foreach (var root in world.Roots)
        {
            var found = root.GetComponentsInChildren<Camera>().FirstOrDefault(c => c.GameObject.Name == "Main Camera");
            if (found is not null) return found;
        }
        return null;
    }
}
