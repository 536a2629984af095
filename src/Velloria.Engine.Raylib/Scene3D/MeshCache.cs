using Raylib_cs;
using Velloria.Engine.Logging;
using RL = Raylib_cs.Raylib;
using Mesh = Velloria.Engine.Scene3D.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Owns the GPU copies of the engine's meshes, keyed by the engine mesh: uploaded the first time one is
/// drawn, updated in place when its version changes with the same counts (uploaded anew when they
/// change), unloaded when not drawn for <see cref="IdleFrames"/> frames and when the cache is disposed.
/// Triangles are turned round on upload so that their front (see <see cref="Mesh"/>) is the GPU's.
/// Meshes that cannot be drawn (empty, or failing <see cref="Mesh.Validate"/>) are skipped, logged once a version.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is unloaded.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _idle = new();
    private long _lastSweep;

    /// <summary>Where meshes that cannot be drawn are reported.</summary>
    public EngineLog? Log { get; set; }

    /// <summary>Meshes with a GPU copy.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var e in _entries.Values)
                if (e.Uploaded) n++;
            return n;
        }
    }

    /// <summary>How many uploads (first and anew) have been made; updates in place are not counted.</summary>
    public int Uploads { get; private set; }

    /// <summary>How many in-place updates have been made.</summary>
    public int Updates { get; private set; }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, brought up to date; false when it cannot be drawn.</summary>
    public bool TryGet(Mesh mesh, long frame, out RlMesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries[mesh] = e;
        }
        e.LastUsed = frame;
        if (e.Version != mesh.Version || !e.Seen)
        {
            e.Seen = true;
            e.Version = mesh.Version;
            Refresh(mesh, e);
        }
        gpu = e.Gpu;
        return e.Uploaded;
    }

    /// <summary>Unloads the meshes that have not been drawn lately (checked every so often).</summary>
    public void Sweep(long frame)
    {
        if (frame - _lastSweep < 60) return;
        _lastSweep = frame;
        _idle.Clear();
        foreach (var (mesh, e) in _entries)
            if (frame - e.LastUsed > IdleFrames) _idle.Add(mesh);
        foreach (var mesh in _idle)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _idle.Clear();
    }

    private void Refresh(Mesh mesh, Entry e)
    {
        var n = mesh.VertexCount;
        var indices = mesh.Triangles.Length;
        if (n == 0 || indices == 0)
        {
            Unload(e);
            return;
        }
        var problem = mesh.Validate();
        if (problem is not null)
        {
            Log?.Warning($"Mesh '{mesh.Name}' is not drawn: {problem}");
            Unload(e);
            return;
        }
        var colours = mesh.Colors is not null;
        if (e.Uploaded && e.Gpu.VertexCount == n && e.Gpu.TriangleCount * 3 == indices && e.HasColors == colours)
        {
            Fill(mesh, ref e.Gpu);
            var g = e.Gpu;
            RL.UpdateMeshBuffer(g, 0, g.Vertices, n * 12, 0);
            RL.UpdateMeshBuffer(g, 1, g.TexCoords, n * 8, 0);
            RL.UpdateMeshBuffer(g, 2, g.Normals, n * 12, 0);
            if (colours) RL.UpdateMeshBuffer(g, 3, g.Colors, n * 4, 0);
            RL.UpdateMeshBuffer(g, 6, g.Indices, indices * 2, 0);
            Updates++;
            return;
        }
        Unload(e);
        var gpu = new RlMesh(n, indices / 3);
        gpu.AllocVertices();
        gpu.AllocTexCoords();
        gpu.AllocNormals();
        if (colours) gpu.AllocColors();
        gpu.AllocIndices();
        Fill(mesh, ref gpu);
        // Meshes that changed after their first upload are likely to change again.
        RL.UploadMesh(ref gpu, e.EverUploaded);
        e.Gpu = gpu;
        e.HasColors = colours;
        e.Uploaded = true;
        e.EverUploaded = true;
        Uploads++;
    }

    private static void Fill(Mesh mesh, ref RlMesh gpu)
    {
        var n = mesh.VertexCount;
        var v = mesh.Vertices;
        var p = gpu.Vertices;
        for (var i = 0; i < n; i++)
        {
            p[i * 3] = v[i].X;
            p[i * 3 + 1] = v[i].Y;
            p[i * 3 + 2] = v[i].Z;
        }
        var normals = mesh.Normals;
        var nm = gpu.Normals;
        for (var i = 0; i < n; i++)
        {
            var nv = normals.Length == n ? normals[i] : System.Numerics.Vector3.UnitY;
            nm[i * 3] = nv.X;
            nm[i * 3 + 1] = nv.Y;
            nm[i * 3 + 2] = nv.Z;
        }
        var uvs = mesh.Uvs;
        var t = gpu.TexCoords;
        for (var i = 0; i < n; i++)
        {
            var uv = uvs.Length == n ? uvs[i] : default;
            t[i * 2] = uv.X;
            t[i * 2 + 1] = uv.Y;
        }
        if (mesh.Colors is { } colours && gpu.Colors != null)
        {
            var c = gpu.Colors;
            for (var i = 0; i < n; i++)
            {
                var rl = UiRenderer.ToRl(colours[i]);
                c[i * 4] = rl.R;
                c[i * 4 + 1] = rl.G;
                c[i * 4 + 2] = rl.B;
                c[i * 4 + 3] = rl.A;
            }
        }
        // The engine's front is where cross(b − a, c − a) points; on screen that winds clockwise, so
        // b and c swap places for the GPU, whose front winds anticlockwise.
        var tri = mesh.Triangles;
        var idx = gpu.Indices;
        for (var i = 0; i + 2 < tri.Length; i += 3)
        {
            idx[i] = (ushort)tri[i];
            idx[i + 1] = (ushort)tri[i + 2];
            idx[i + 2] = (ushort)tri[i + 1];
        }
    }

    private static void Unload(Entry e)
    {
        if (!e.Uploaded) return;
        Rlgl.DrawRenderBatchActive();
        RL.UnloadMesh(e.Gpu);
        e.Gpu = default;
        e.Uploaded = false;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public bool Seen;
        public bool Uploaded;
        public bool EverUploaded;
        public bool HasColors;
        public long LastUsed;
    }
}
