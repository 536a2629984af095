using System.Numerics;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// One shape of a mesh that changes with an animator blend (a petal from bud to open): where every
/// vertex is, and its normal, when the blend is <see cref="At"/>. A <see cref="SkinnedMeshRenderer"/>
/// draws the mesh between the two poses round the blend's value, each vertex on the line between them.
/// </summary>
public sealed class MeshPose
{
    public MeshPose(float at, Vector3[] vertices, Vector3[] normals)
    {
        At = at;
        Vertices = vertices;
        Normals = normals;
    }

    /// <summary>The blend value this pose belongs to.</summary>
    public float At { get; }

    /// <summary>One position per vertex of the mesh.</summary>
    public Vector3[] Vertices { get; }

    /// <summary>One unit normal per vertex of the mesh, or empty (the mesh's own normals are kept).</summary>
    public Vector3[] Normals { get; }
}
