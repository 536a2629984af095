using System.Numerics;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// A flat rectangle of <see cref="Size"/> in its object's x-z plane, centred on it and facing up (+y),
/// with texture coordinates that show a picture the right way round seen from above (u along +x,
/// v from the far edge at +z to the near edge at −z).
/// </summary>
public sealed class QuadMesh : ProceduralMesh
{
    public Vector2 Size = new(10f, 10f);

    protected override void Build(Mesh mesh)
    {
        var (x, z) = (Size.X * 0.5f, Size.Y * 0.5f);
        mesh.Vertices = [new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z)];
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        mesh.Uvs = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
    }
}
