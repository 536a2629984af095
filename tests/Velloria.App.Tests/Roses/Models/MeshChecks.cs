using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Roses.Models;

/// <summary>Checks every generated mesh must pass, with messages that name the part.</summary>
internal static class MeshChecks
{
    /// <summary>Sound data: valid, finite, unit normals, colours and bend weights within 0..1, and not a handful of triangles.</summary>
    public static void Sound(string part, Mesh mesh, int minVertices = 40)
    {
        Assert.True(mesh.Validate() is null, $"{part}: {mesh.Validate()}");
        Assert.InRange(mesh.VertexCount, minVertices, Mesh.MaxVertices);
        Assert.True(mesh.TriangleCount > 0, part + " has no triangles");
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.Vertices[i];
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{part}: vertex {i} is {v}");
            var len = mesh.Normals[i].Length();
            Assert.True(MathF.Abs(len - 1f) < 1e-3f, $"{part}: normal {i} has length {len}");
        }
        if (mesh.Colors is { } colours)
            foreach (var c in colours)
                Assert.True(c.R is >= 0 and <= 1 && c.G is >= 0 and <= 1 && c.B is >= 0 and <= 1 && c.A is >= 0 and <= 1, $"{part}: colour {c}");
        if (mesh.BendWeights is { } weights)
            foreach (var w in weights)
                Assert.True(Vector4.Clamp(w, Vector4.Zero, Vector4.One) == w, $"{part}: bend weight {w}");
    }

    /// <summary>
    /// The share of triangles whose winding (cross(b − a, c − a)) faces the same way as their vertex normals:
    /// near 1 when the normals and the faces agree, so one-sided materials show the lit side.
    /// </summary>
    public static float WindingAgreement(Mesh mesh)
    {
        int agree = 0, counted = 0;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-8f) continue; // slivers where a surface pinches to a point
            counted++;
            if (Vector3.Dot(face, mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]]) > 0) agree++;
        }
        return counted == 0 ? 1f : agree / (float)counted;
    }
}
