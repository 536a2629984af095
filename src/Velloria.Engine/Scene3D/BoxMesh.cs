using System.Numerics;

namespace Velloria.Engine.Scene3D;

/// <summary>A box of <see cref="Size"/> centred on its object, flat-shaded, with 0..1 texture coordinates on every face.</summary>
public sealed class BoxMesh : ProceduralMesh
{
    public Vector3 Size = new(10f, 10f, 10f);

    protected override void Build(Mesh mesh)
    {
        var h = Size * 0.5f;
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var triangles = new int[36];
        // Each face: its normal and two axes along it, so that (a × b) points along the normal.
        (Vector3 N, Vector3 A, Vector3 B)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        var corners = new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) };
        for (var f = 0; f < 6; f++)
        {
            var (n, a, b) = faces[f];
            var v = f * 4;
            for (var k = 0; k < 4; k++)
            {
                var (s, t) = corners[k];
                vertices[v + k] = (n + a * s + b * t) * h;
                normals[v + k] = n;
                uvs[v + k] = new Vector2((s + 1f) * 0.5f, (t + 1f) * 0.5f);
            }
            var i = f * 6;
            (triangles[i], triangles[i + 1], triangles[i + 2]) = (v, v + 1, v + 2);
            (triangles[i + 3], triangles[i + 4], triangles[i + 5]) = (v, v + 2, v + 3);
        }
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uvs = uvs;
        mesh.Triangles = triangles;
    }
}
