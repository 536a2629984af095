using System.Numerics;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// A renderer whose mesh is bent before drawing: each of its <see cref="Bends"/>, in order, turns the
/// vertices by their bend weights (a petal curling at its tip, then opening at its base). The angles
/// follow the blends of <see cref="Animator"/> (when none is set, the nearest animator on this object or
/// above it). The bent copy is computed again only when an angle or the source mesh changed.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Animator? Animator;

    public List<MeshBend> Bends = new();

    private readonly Mesh _deformed = new("Bent");
    private float[] _angles = [];
    private int _sourceVersion = -1;
    private Mesh? _source;
    private bool _hasDeformed;

    /// <summary>The bent copy of <see cref="MeshRenderer.Mesh"/> (up to date after <see cref="PrepareForDrawing"/>).</summary>
    public Mesh DeformedMesh => _deformed;

    public override Mesh? MeshToDraw => Mesh is null ? null : Bends.Count == 0 || Mesh.BendWeights is null ? Mesh : _hasDeformed ? _deformed : Mesh;

    public override void PrepareForDrawing()
    {
        var source = Mesh;
        if (source is null || source.BendWeights is null || Bends.Count == 0) return;
        var animator = Animator ??= FindAnimator();
        if (_angles.Length != Bends.Count) { _angles = new float[Bends.Count]; _sourceVersion = -1; }
        var changed = source != _source || source.Version != _sourceVersion;
        for (var i = 0; i < Bends.Count; i++)
        {
            var b = Bends[i];
            var blend = animator is not null && b.Blend.Length > 0 ? animator.GetBlend(b.Blend) : 0f;
            var angle = b.AngleFor(blend);
            if (angle != _angles[i]) { _angles[i] = angle; changed = true; }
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
        Array.Copy(source.Vertices, vertices, n);
        if (hasNormals) Array.Copy(source.Normals, normals, n);
        var weights = source.BendWeights!;
        for (var bi = 0; bi < Bends.Count; bi++)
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
        // Topology and the other arrays are the source's own (shared, not copied).
        if (!ReferenceEquals(_deformed.Triangles, source.Triangles)) _deformed.Triangles = source.Triangles;
        if (!ReferenceEquals(_deformed.Uvs, source.Uvs)) _deformed.Uvs = source.Uvs;
        if (!ReferenceEquals(_deformed.Colors, source.Colors)) _deformed.Colors = source.Colors;
        if (!ReferenceEquals(_deformed.Vertices, vertices)) _deformed.Vertices = vertices;
        if (hasNormals && !ReferenceEquals(_deformed.Normals, normals)) _deformed.Normals = normals;
        _deformed.MarkChanged();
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
