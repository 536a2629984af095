using System.Numerics;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// Casts a ray against the triangles of the meshes drawn in a world: every active, enabled
/// <see cref="MeshRenderer"/> whose object's layer is in the mask. Both faces of a triangle are hit.
/// The walk allocates nothing; its cost grows with the triangles in the scene, so keep it out of
/// per-frame work on large scenes.
/// </summary>
public static class SceneRaycast
{
    private const float Epsilon = 1e-7f;

    /// <summary>
    /// The distance along <paramref name="direction"/> (made unit length) from <paramref name="origin"/>
    /// to the nearest hit within <paramref name="maxDistance"/>; false when nothing is hit.
    /// </summary>
    public static bool Raycast(World world, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out float distance)
    {
        ArgumentNullException.ThrowIfNull(world);
        distance = float.PositiveInfinity;
        if (direction.LengthSquared() <= 0f || maxDistance <= 0f) return false;
        direction = Vector3.Normalize(direction);
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i].Transform, origin, direction, maxDistance, layerMask, ref distance);
        return distance <= maxDistance;
    }

    private static void Visit(Transform t, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, ref float nearest)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if ((layerMask & (1 << go.Layer)) != 0)
        {
            var components = go.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is MeshRenderer { Enabled: true } renderer && (renderer.MeshToDraw ?? renderer.Mesh) is { } mesh)
                {
                    HitMesh(mesh, t.LocalToWorld, origin, direction, maxDistance, ref nearest);
                }
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], origin, direction, maxDistance, layerMask, ref nearest);
    }

    private static void HitMesh(Mesh mesh, Matrix4x4 toWorld, Vector3 origin, Vector3 direction, float maxDistance, ref float nearest)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = Vector3.Transform(vertices[triangles[i]], toWorld);
            var b = Vector3.Transform(vertices[triangles[i + 1]], toWorld);
            var c = Vector3.Transform(vertices[triangles[i + 2]], toWorld);
            if (HitTriangle(origin, direction, a, b, c, out var d) && d <= maxDistance && d < nearest) nearest = d;
        }
    }

    /// <summary>Möller–Trumbore ray–triangle intersection.</summary>
    private static bool HitTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < Epsilon) return false;
        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0f;
    }
}
