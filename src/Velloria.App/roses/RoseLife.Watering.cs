using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses;

/// <summary>
/// The watering of the rose on show: it perks up (the bloom lifts and swells a little, the leaves rise)
/// and settles again, and the drops of the watering rain stay on its petals as beads of water, landing
/// one after another, then drying away.
/// </summary>
public sealed partial class RoseLife
{
    /// <summary>Seconds from the watering until the first drops land (the rain falls from above the page), and over how long they land.</summary>
    internal const float FirstLanding = 1f, LandingSpread = 1.6f;

    /// <summary>Seconds after the watering when the beads start to dry, and when the last is gone.</summary>
    internal const float DryFrom = 14f, DryAt = 22f;

    internal const int BeadCount = 14;

    private static Mesh? _droplet;

    private float _wateredAt = float.NegativeInfinity;
    private Bead[] _beads = [];
    private GameObject? _beadLayer;
    private MeshRenderer? _surface;
    private int _surfaceVersion = -1;

    /// <summary>True while beads of a watering lie on the petals.</summary>
    public bool IsWet => _beads.Length > 0;

    /// <summary>
    /// The rose was watered <paramref name="secondsAgo"/> seconds ago (0: now): it perks up, and beads of
    /// water land on its petals and dry there. A rose rebuilt after its watering picks it up where it was.
    /// </summary>
    public void Water(float secondsAgo = 0f)
    {
        if (!_ready) Capture();
        _wateredAt = _time - MathF.Max(0f, secondsAgo);
        RemoveBeads();
        if (_time - _wateredAt < DryAt) PlaceBeads();
        UpdateBeads();
    }

    /// <summary>How far the rose has perked up: 0 at rest, rising to 1 soon after the watering, settling by 5 s.</summary>
    private float Perk(float t)
    {
        var s = t - _wateredAt;
        if (s <= 0f || s >= 5f) return 0f;
        return Smooth(0.3f, 1.1f, s) * (1f - Smooth(1.8f, 5f, s));
    }

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Beads on the upward faces of the outer petals the camera sees: picked among the vertices of the
    /// outer layer on show, the same ones for the same rose (they come back in place when it is rebuilt).
    /// </summary>
    private void PlaceBeads()
    {
        var surface = OuterPetals();
        var mesh = surface?.MeshToDraw;
        if (surface is null || mesh is null || mesh.VertexCount == 0) return;
        var toWorld = surface.Transform.LocalToWorld;
        var candidates = new List<(int Vertex, float Side)>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], toWorld));
            // The face of the petal that looks up; the main camera looks along +z, so a face it sees points to −z.
            var side = n.Y > 0 ? 1f : -1f;
            var up = n * side;
            if (up.Y > 0.45f && up.Z < 0.35f) candidates.Add((i, side));
        }
        if (candidates.Count == 0) return;

        _beadLayer = new GameObject("Beads") { Layer = surface.GameObject.Layer };
        _beadLayer.Transform.SetParent(surface.Transform);
        var material = BeadMaterial();
        var beads = new Bead[Math.Min(BeadCount, candidates.Count)];
        for (var k = 0; k < beads.Length; k++)
        {
            var pick = candidates[(int)(Models.RoseMath.Hash(k, 977) * candidates.Count) % candidates.Count];
            var go = new GameObject("Bead") { Layer = surface.GameObject.Layer };
            go.Transform.SetParent(_beadLayer.Transform);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = Droplet;
            renderer.Materials.Add(material);
            beads[k] = new Bead
            {
                Object = go.Transform,
                Vertex = pick.Vertex,
                Side = pick.Side,
                Size = 0.22f + 0.22f * Models.RoseMath.Hash(k, 983),
                LandsAt = FirstLanding + LandingSpread * Models.RoseMath.Hash(k, 991),
            };
        }
        _beads = beads;
        _surface = surface;
        _surfaceVersion = -1;
    }

    /// <summary>Grows each bead as it lands, shrinks them as they dry, and keeps them on the petals as these move.</summary>
    private void UpdateBeads()
    {
        if (_beads.Length == 0) return;
        var since = _time - _wateredAt;
        if (since >= DryAt || _surface is null)
        {
            RemoveBeads();
            return;
        }
        var mesh = _surface.MeshToDraw;
        var moved = mesh is not null && mesh.Version != _surfaceVersion;
        var dry = 1f - Smooth(DryFrom, DryAt, since);
        for (var k = 0; k < _beads.Length; k++)
        {
            ref var bead = ref _beads[k];
            if (moved && bead.Vertex < mesh!.VertexCount)
            {
                var normal = mesh.Normals[bead.Vertex] * bead.Side;
                bead.Object.LocalPosition = mesh.Vertices[bead.Vertex] + normal * (bead.Size * 0.45f);
                bead.Object.LocalRotation = Models.StemMesh.FromUp(normal);
            }
            var landed = Smooth(0f, 0.25f, since - bead.LandsAt);
            var r = bead.Size * landed * dry;
            bead.Object.LocalScale = new Vector3(r, r * 0.8f, r);
        }
        if (moved) _surfaceVersion = mesh!.Version;
    }

    private void RemoveBeads()
    {
        _beadLayer?.Destroy();
        _beadLayer = null;
        _beads = [];
        _surface = null;
    }

    /// <summary>The renderer of the outer petal layer switched on, or none.</summary>
    private MeshRenderer? OuterPetals()
    {
        if (_bloom is null) return null;
        for (var i = 0; i < _bloom.ChildCount; i++)
        {
            var outer = _bloom.GetChild(i).GameObject.GetComponent<FlowerSetting>()?.PetalOuter;
            if (outer is null) continue;
            for (var v = 0; v < outer.Transform.ChildCount; v++)
            {
                var variant = outer.Transform.GetChild(v).GameObject;
                if (variant.ActiveSelf && variant.GetComponent<SkinnedMeshRenderer>() is { } renderer) return renderer;
            }
        }
        return null;
    }

    private static Material BeadMaterial()
    {
        var m = new Material { Transparent = true };
        // Mostly clear, so the petal shows through; a small bright glint and a brighter rim make it water.
        m.SetColor(Material.BaseColor, new Color(0.92f, 0.96f, 1f, 0.32f));
        m.SetFloat("_Sheen", 3f);
        m.SetFloat("_Gloss", 180f);
        m.SetFloat("_Rim", 1.2f);
        m.SetFloat("_Wrap", 0.1f);
        m.SetFloat("_Translucency", 0f);
        return m;
    }

    /// <summary>A unit sphere, shared by every bead (one upload).</summary>
    private static Mesh Droplet => _droplet ??= MakeDroplet();

    private static Mesh MakeDroplet()
    {
        const int rings = 8, segments = 12;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                vertices.Add(new Vector3(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a)));
            }
        }
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            var a = r * (segments + 1) + s;
            var b = a + segments + 1;
            // Outwards: cross(b − a, c − a) points away from the centre.
            triangles.AddRange([a, b + 1, a + 1, a, b, b + 1]);
        }
        var mesh = new Mesh("Droplet") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        mesh.Normals = mesh.Vertices.Select(Vector3.Normalize).ToArray();
        return mesh;
    }

    private struct Bead
    {
        public Transform Object;
        public int Vertex;
        public float Side;
        public float Size;
        public float LandsAt;
    }
}
