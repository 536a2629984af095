using System.Numerics;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// A renderer whose mesh changes shape before drawing. A mesh with <see cref="Mesh.Poses"/> is drawn
/// between the two poses round the value of the blend <see cref="PoseBlend"/> (a petal from bud to open);
/// then each of its <see cref="Bends"/>, in order, turns the vertices by their bend weights (a petal
/// curling at its tip, then opening at its base). Blends are read from <see cref="Animator"/> (when none
/// is set, the nearest animator on this object or above it). The changed copy is computed again only
/// when a blend, an angle or the source mesh changed.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Animator? Animator;

    public List<MeshBend> Bends = new();

    /// <summary>The animator blend that picks the shape between the mesh's poses.</summary>
    public string PoseBlend = "Openness";

    private readonly Mesh _deformed = new("Bent");
    private float[] _angles = [];
    private float _poseValue = float.NaN;
    private int _sourceVersion = -1;
    private Mesh? _source;
    private bool _hasDeformed;

    /// <summary>The changed copy of <see cref="MeshRenderer.Mesh"/> (up to date after <see cref="PrepareForDrawing"/>).</summary>
    public Mesh DeformedMesh => _deformed;

    public override Mesh? MeshToDraw => Mesh is null ? null : !Deforms(Mesh) ? Mesh : _hasDeformed ? _deformed : Mesh;

    private bool Deforms(Mesh mesh) => mesh.Poses is { Length: > 0 } || (Bends.Count > 0 && mesh.BendWeights is not null);

    public override void PrepareForDrawing()
    {
        var source = Mesh;
        if (source is null || !Deforms(source)) return;
        var animator = Animator ??= FindAnimator();
        var bends = source.BendWeights is null ? 0 : Bends.Count;
        if (_angles.Length != bends) { _angles = new float[bends]; _sourceVersion = -1; }
        var changed = source != _source || source.Version != _sourceVersion;
        for (var i = 0; i < bends; i++)
        {
            var b = Bends[i];
            var blend = animator is not null && b.Blend.Length > 0 ? animator.GetBlend(b.Blend) : 0f;
            var angle = b.AngleFor(blend);
            if (angle != _angles[i]) { _angles[i] = angle; changed = true; }
        }
        if (source.Poses is { Length: > 0 })
        {
            var value = animator is not null && PoseBlend.Length > 0 ? animator.GetBlend(PoseBlend) : 0f;
            if (value != _poseValue) { _poseValue = value; changed = true; }
        }
        if (!changed && _hasDeformed) return;
        Deform(source);
        _source = source;
        _sourceVersion = source.Version;
        _hasDeformed = true;
    }

    private void Deform(Mesh source)
    {
        var n = source.VertexCount;
        var vertices = _deformed.Vertices.Length == n ? _deformed.Vertices : new Vector3[n];
        var hasNormals = source.Normals.Length == n;
        var normals = !hasNormals ? [] : _deformed.Normals.Length == n ? _deformed.Normals : new Vector3[n];
        if (source.Poses is { Length: > 0 } poses) Blend(source, poses, vertices, normals);
        else
        {
            Array.Copy(source.Vertices, vertices, n);
            if (hasNormals) Array.Copy(source.Normals, normals, n);
        }
        if (source.BendWeights is { } weights) Bend(weights, vertices, normals, hasNormals);
        // Topology and the other arrays are the source's own (shared, not copied).
        if (!ReferenceEquals(_deformed.Triangles, source.Triangles)) _deformed.Triangles = source.Triangles;
        if (!ReferenceEquals(_deformed.Uvs, source.Uvs)) _deformed.Uvs = source.Uvs;
        if (!ReferenceEquals(_deformed.Colors, source.Colors)) _deformed.Colors = source.Colors;
        if (!ReferenceEquals(_deformed.Vertices, vertices)) _deformed.Vertices = vertices;
        if (hasNormals && !ReferenceEquals(_deformed.Normals, normals)) _deformed.Normals = normals;
        _deformed.MarkChanged();
    }

    /// <summary>The shape at the pose blend's value: between the two poses round it, or the first or last pose beyond them.</summary>
    private void Blend(Mesh source, MeshPose[] poses, Vector3[] vertices, Vector3[] normals)
    {
        var value = float.IsNaN(_poseValue) ? 0f : _poseValue;
        var lo = 0;
        while (lo < poses.Length - 2 && poses[lo + 1].At <= value) lo++;
        var a = poses[lo];
        var b = poses[Math.Min(lo + 1, poses.Length - 1)];
        var t = b.At > a.At ? Math.Clamp((value - a.At) / (b.At - a.At), 0f, 1f) : 0f;
        var n = vertices.Length;
        for (var i = 0; i < n; i++) vertices[i] = Vector3.Lerp(a.Vertices[i], b.Vertices[i], t);
        if (normals.Length != n) return;
        var na = a.Normals.Length == n ? a.Normals : source.Normals;
        var nb = b.Normals.Length == n ? b.Normals : source.Normals;
        for (var i = 0; i < n; i++)
        {
            var m = Vector3.Lerp(na[i], nb[i], t);
            var len = m.Length();
            normals[i] = len > 1e-12f ? m / len : na[i];
        }
    }

    private void Bend(Vector4[] weights, Vector3[] vertices, Vector3[] normals, bool hasNormals)
    {
        var n = vertices.Length;
        for (var bi = 0; bi < _angles.Length; bi++)
        {
            var bend = Bends[bi];
            var radians = _angles[bi] * (MathF.PI / 180f);
            if (radians == 0f) continue;
            var axis = bend.Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(bend.Axis) : Vector3.UnitX;
            var channel = Math.Clamp(bend.Channel, 0, 3);
            for (var i = 0; i < n; i++)
            {
                var w = Channel(weights[i], channel);
                if (w == 0f) continue;
                var q = Quaternion.CreateFromAxisAngle(axis, radians * w);
                vertices[i] = bend.Pivot + Vector3.Transform(vertices[i] - bend.Pivot, q);
                if (hasNormals) normals[i] = Vector3.Transform(normals[i], q);
            }
        }
    }

    private static float Channel(Vector4 w, int c) => c switch { 0 => w.X, 1 => w.Y, 2 => w.Z, _ => w.W };

    private Animator? FindAnimator()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var a = t.GameObject.GetComponent<Animator>();
            if (a is not null) return a;
        }
        return null;
    }
}
