using System;
using System.Numerics;
using Velloria.App.Pathfinding;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Util;

/// <summary>Operations on scene objects and their placement that belong to no module.</summary>
public static class ObjectUtil
{
    private const float RayStartHeight = 1000f;
    private const float RayLength = 1500f;

    /// <summary>
    /// The first of <paramref name="ts"/> and its descendants, depth first with children in order, whose
    /// name equals <paramref name="name"/> ignoring letter case; none when nothing matches.
    /// </summary>
    public static Transform? GetChildByName(Transform? ts, string name)
    {
        if (ts is null) return null;
        if (string.Equals(ts.GameObject.Name.ToLowerInvariant(), name.ToLowerInvariant(), StringComparison.Ordinal)) return ts;
        var children = ts.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = GetChildByName(children[i], name);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>
    /// Puts <paramref name="t"/>'s object and its descendants on the render layer; an object with a
    /// particle effect keeps its layer, and so does everything under it.
    /// </summary>
    public static void SetLayer(Transform t, int layer)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t.GameObject.GetComponent<ParticleEffect>() is not null) return;
        t.GameObject.Layer = layer;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) SetLayer(children[i], layer);
    }

    /// <summary>Local position zero, no turn, scale one.</summary>
    public static void InitTransform(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The height of the ground at (<paramref name="x"/>, <paramref name="z"/>): a ray cast straight down
    /// from height 1000, at most 1500 long, against the meshes on the layer with index
    /// <paramref name="mask"/>; 1000 minus the distance to the hit, or 0 when nothing is hit.
    /// </summary>
    public static float GetTerrainHeight(float x, float z, int mask)
    {
        var world = EngineContext.Running.World;
        return SceneRaycast.Raycast(world, new Vector3(x, RayStartHeight, z), -Vector3.UnitY, RayLength, 1 << mask, out var distance)
            ? RayStartHeight - distance
            : 0f;
    }

    /// <summary>The centre of a path node's cell, the node being in tenths of a cell.</summary>
    public static Vector2 NodeToVector2(ANode n)
    {
        ArgumentNullException.ThrowIfNull(n);
        return new Vector2((n.X / 10) + 0.5f, (n.Y / 10) + 0.5f);
    }

    /// <summary>The ground-plane part (x, z) of a position.</summary>
    public static Vector2 Vector3ToVector2(Vector3 v) => new(v.X, v.Z);
}
