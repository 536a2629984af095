using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>Smooth procedural shapes for the 3D tests, each facing outwards (cross(∂u, ∂v) points out).</summary>
public static class TestMeshes
{
    /// <summary>A surface over a (u, v) grid in 0..1 × 0..1; <paramref name="at"/> gives the point.</summary>
    public static Mesh Surface(int uSegments, int vSegments, Func<float, float, Vector3> at, Func<float, float, Color>? colour = null)
    {
        var mesh = new Mesh("Surface");
        var columns = uSegments + 1;
        var vertices = new Vector3[columns * (vSegments + 1)];
        var uvs = new Vector2[vertices.Length];
        var colours = colour is null ? null : new Color[vertices.Length];
        for (var j = 0; j <= vSegments; j++)
        {
            for (var i = 0; i <= uSegments; i++)
            {
                float u = i / (float)uSegments, v = j / (float)vSegments;
                vertices[j * columns + i] = at(u, v);
                uvs[j * columns + i] = new Vector2(u, v);
                if (colours is not null) colours[j * columns + i] = colour!(u, v);
            }
        }
        var triangles = new int[uSegments * vSegments * 6];
        var k = 0;
        for (var j = 0; j < vSegments; j++)
        {
            for (var i = 0; i < uSegments; i++)
            {
                int a = j * columns + i, b = a + 1, c = a + columns, d = c + 1;
                triangles[k++] = a; triangles[k++] = b; triangles[k++] = c;
                triangles[k++] = b; triangles[k++] = d; triangles[k++] = c;
            }
        }
        mesh.Vertices = vertices;
        mesh.Uvs = uvs;
        mesh.Colors = colours;
        mesh.Triangles = triangles;
        mesh.RecalculateNormals(weldDistance: 1e-3f);
        return mesh;
    }

    /// <summary>A ball of <paramref name="radius"/> round the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 48) =>
        Surface(segments, segments / 2, (u, v) =>
        {
            float theta = u * MathF.Tau, phi = v * MathF.PI;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius;
        });

    /// <summary>
    /// A cup of scalloped petals opening upwards from the origin: a surface of revolution whose rim
    /// curls outwards, with five lobes round it; paler towards the rim.
    /// </summary>
    public static Mesh PetalCup(float radius, float height, int lobes = 5, float openness = 0.5f) =>
        Surface(120, 28, (u, v) =>
        {
            var theta = u * MathF.Tau;
            var lobe = 1f - 0.18f * MathF.Pow(MathF.Abs(MathF.Sin(theta * lobes * 0.5f)), 1.5f) * v;
            var spread = 0.55f + 0.9f * openness;
            var r = radius * MathF.Sin(v * MathF.PI * 0.5f * spread + 0.05f) * lobe * (1f + 0.25f * v * v * openness);
            var y = height * (1f - MathF.Cos(v * MathF.PI * 0.5f)) - 0.35f * height * v * v * v * openness;
            return new Vector3(r * MathF.Sin(theta), y, r * MathF.Cos(theta));
        }, (u, v) => new Color(1f, 0.86f + 0.14f * v, 0.88f + 0.12f * v));

    /// <summary>A ring of <paramref name="major"/> radius round the y axis, its tube <paramref name="minor"/> thick.</summary>
    public static Mesh Torus(float major, float minor) =>
        Surface(96, 32, (u, v) =>
        {
            float a = u * MathF.Tau, b = v * MathF.Tau;
            var ring = major + minor * MathF.Cos(b);
            return new Vector3(ring * MathF.Sin(a), minor * MathF.Sin(b), ring * MathF.Cos(a));
        });

    /// <summary>
    /// One petal growing up +y from the origin, <paramref name="length"/> long and <paramref name="width"/>
    /// wide, its sides cupped towards −z; deeper in colour at its base. Bend weights: x = 1 everywhere
    /// (a hinge at the base), y rising from 0 at 55 % of the length to 1 at the tip (the tip's curl).
    /// </summary>
    public static Mesh Petal(float length, float width, float cup)
    {
        var mesh = Surface(16, 20, (u, v) =>
        {
            var x = (u * 2f - 1f);
            var half = width * 0.5f * MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, 0.12f + v * 0.95f)), 0.7f);
            var y = length * v;
            var z = -cup * x * x * (0.4f + 0.6f * v) + 0.08f * length * MathF.Sin(v * MathF.PI);
            return new Vector3(x * half, y, z);
        }, (u, v) =>
        {
            var deep = 0.4f + 0.6f * MathF.Sqrt(MathF.Min(1f, v * 1.6f));
            var edge = 1f + 0.06f * MathF.Abs(u * 2f - 1f);
            return new Color(MathF.Min(1f, deep * edge), MathF.Min(1f, deep * deep * edge), MathF.Min(1f, deep * deep * edge));
        });
        var weights = new Vector4[mesh.VertexCount];
        for (var i = 0; i < weights.Length; i++)
        {
            var t = Math.Clamp((mesh.Vertices[i].Y / length - 0.55f) / 0.45f, 0f, 1f);
            weights[i] = new Vector4(1f, t * t, 0f, 0f);
        }
        mesh.BendWeights = weights;
        mesh.Name = "Petal";
        return mesh;
    }
}
