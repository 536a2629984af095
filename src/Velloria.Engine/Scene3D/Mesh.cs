using System.Numerics;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// Triangles to draw, held by the engine: vertex positions, normals, texture coordinates, optional
/// vertex colours and bend weights, and triangle indices (three per triangle). Units are design
/// units (1 ≈ 1 cm), y up, x right, z forward (away from a default camera). A triangle (a, b, c) faces
/// the side that cross(b − a, c − a) points to. Setting an array, or <see cref="MarkChanged"/> after
/// editing one in place, raises <see cref="Version"/>; the drawing backend uploads the mesh again
/// when it sees a new version. The backend draws at most <see cref="MaxVertices"/> vertices per mesh.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices one mesh may have (indices are 16-bit on the GPU).</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[]? _colors;
    private Vector4[]? _bendWeights;
    private MeshPose[]? _poses;
    private int[] _triangles = [];
    private Bounds3 _bounds = Bounds3.Empty;
    private int _boundsVersion = -1;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Goes up with every change; the backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value; MarkChanged(); }
    }

    /// <summary>One unit normal per vertex; empty until set or made by <see cref="RecalculateNormals"/>.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value; MarkChanged(); }
    }

    /// <summary>Texture coordinates, one per vertex (or empty: all zero).</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set { _uvs = value; MarkChanged(); }
    }

    /// <summary>Vertex colours, multiplied with the material's base colour; null for white.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set { _colors = value; MarkChanged(); }
    }

    /// <summary>
    /// Per-vertex weights of up to four bend channels (x, y, z, w), read by <see cref="SkinnedMeshRenderer"/>:
    /// 0 = not moved by the channel's bend, 1 = turned by its full angle. Null when the mesh does not bend.
    /// </summary>
    public Vector4[]? BendWeights
    {
        get => _bendWeights;
        set { _bendWeights = value; MarkChanged(); }
    }

    /// <summary>
    /// Shapes the mesh takes along an animator blend, in rising order of <see cref="MeshPose.At"/>, read by
    /// <see cref="SkinnedMeshRenderer"/>; null when the mesh keeps one shape. <see cref="Vertices"/> and
    /// <see cref="Normals"/> stay the shape drawn without a renderer that follows the blend.
    /// </summary>
    public MeshPose[]? Poses
    {
        get => _poses;
        set { _poses = value; MarkChanged(); }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value; MarkChanged(); }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The box round the vertices (computed again after a change, when asked for).</summary>
    public Bounds3 Bounds
    {
        get
        {
            if (_boundsVersion != Version)
            {
                var b = Bounds3.Empty;
                foreach (var v in _vertices) b = b.Encapsulate(v);
                _bounds = b;
                _boundsVersion = Version;
            }
            return _bounds;
        }
    }

    /// <summary>Records a change made to the arrays in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Empties the mesh (every array).</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uvs = [];
        _colors = null;
        _bendWeights = null;
        _poses = null;
        _triangles = [];
        MarkChanged();
    }

    /// <summary>
    /// Smooth normals: each vertex gets the area-weighted sum of the faces it belongs to, made unit length.
    /// Vertices listed twice at one place keep separate normals (a sharp crease) unless
    /// <paramref name="weldDistance"/> is above 0: then vertices closer than that share one normal
    /// (the seam of a surface that wraps round is hidden).
    /// </summary>
    public void RecalculateNormals(float weldDistance = 0f)
    {
        var normals = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(normals);
        var t = _triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        if (weldDistance > 0f) Weld(normals, weldDistance);
        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        _normals = normals;
        MarkChanged();
    }

    /// <summary>Gives vertices closer than <paramref name="distance"/> the sum of their normals.</summary>
    private void Weld(Vector3[] normals, float distance)
    {
        var cells = new Dictionary<(int, int, int), List<int>>();
        var inv = 1f / distance;
        (int, int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Y * inv), (int)MathF.Floor(p.Z * inv));
        for (var i = 0; i < _vertices.Length; i++)
        {
            var key = Cell(_vertices[i]);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(i);
        }
        var sums = new Vector3[normals.Length];
        var d2 = distance * distance;
        for (var i = 0; i < _vertices.Length; i++)
        {
            var (cx, cy, cz) = Cell(_vertices[i]);
            var sum = Vector3.Zero;
            for (var x = cx - 1; x <= cx + 1; x++)
            for (var y = cy - 1; y <= cy + 1; y++)
            for (var z = cz - 1; z <= cz + 1; z++)
            {
                if (!cells.TryGetValue((x, y, z), out var list)) continue;
                foreach (var j in list)
                    if (Vector3.DistanceSquared(_vertices[i], _vertices[j]) < d2) sum += normals[j];
            }
            sums[i] = sum;
        }
        Array.Copy(sums, normals, normals.Length);
    }

    /// <summary>A problem that keeps the mesh from being drawn, or null when it is sound.</summary>
    public string? Validate()
    {
        var n = _vertices.Length;
        if (n > MaxVertices) return $"{n} vertices (at most {MaxVertices})";
        if (_triangles.Length % 3 != 0) return "the index count is not a multiple of three";
        if (_normals.Length != 0 && _normals.Length != n) return "normals and vertices differ in count";
        if (_uvs.Length != 0 && _uvs.Length != n) return "texture coordinates and vertices differ in count";
        if (_colors is not null && _colors.Length != n) return "colours and vertices differ in count";
        if (_bendWeights is not null && _bendWeights.Length != n) return "bend weights and vertices differ in count";
        if (_poses is not null)
        {
            for (var p = 0; p < _poses.Length; p++)
            {
                var pose = _poses[p];
                if (pose.Vertices.Length != n) return $"pose {p} and the mesh differ in vertex count";
                if (pose.Normals.Length != 0 && pose.Normals.Length != n) return $"pose {p} has normals for other vertices";
                if (p > 0 && !(pose.At > _poses[p - 1].At)) return $"pose {p} does not come after pose {p - 1}";
            }
        }
        foreach (var i in _triangles)
            if ((uint)i >= (uint)n) return $"index {i} is outside the {n} vertices";
        return null;
    }
}
