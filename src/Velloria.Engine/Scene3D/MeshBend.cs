using System.Numerics;
using Velloria.Engine.Templates;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// One bend of a <see cref="SkinnedMeshRenderer"/> (each copy of an object gets its own): vertices turn about <see cref="Axis"/> through
/// <see cref="Pivot"/> (mesh space) by the bend's angle times their weight in channel <see cref="Channel"/>
/// of <see cref="Mesh.BendWeights"/>. The angle follows blend <see cref="Blend"/> of the animator:
/// <see cref="AngleAtZero"/> at 0, <see cref="AngleAtOne"/> at 1, continued in a line beyond.
/// </summary>
public sealed class MeshBend : ICopiedPerInstance
{
    /// <summary>The animator blend the angle follows; empty for a fixed <see cref="AngleAtZero"/>.</summary>
    public string Blend { get; set; } = "Openness";

    /// <summary>Weight channel: 0 = x, 1 = y, 2 = z, 3 = w.</summary>
    public int Channel { get; set; }

    public Vector3 Pivot { get; set; }

    public Vector3 Axis { get; set; } = Vector3.UnitX;

    /// <summary>Degrees at blend 0.</summary>
    public float AngleAtZero { get; set; }

    /// <summary>Degrees at blend 1.</summary>
    public float AngleAtOne { get; set; }

    /// <summary>The angle in degrees for a blend value.</summary>
    public float AngleFor(float blend) => AngleAtZero + (AngleAtOne - AngleAtZero) * blend;

    object ICopiedPerInstance.CopyForInstance() => MemberwiseClone();
}
