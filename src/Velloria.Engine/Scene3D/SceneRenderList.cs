namespace Velloria.Engine.Scene3D;

/// <summary>
/// Finds what the 3D scene of a world draws: the enabled cameras on active objects in drawing order
/// (<see cref="Camera.Depth"/>, ties in tree order), and for a camera the renderers, lights, ambient light
/// and particle effects on the layers of its culling mask. Headless: the backend draws from it and tests
/// check it. Keep one and build it every frame: the storage is reused, so a steady frame allocates nothing.
/// </summary>
public sealed class SceneRenderList
{
    /// <summary>The most lights the lit shader takes per camera.</summary>
    public const int MaxLights = 4;

    private static readonly Comparison<(Camera Camera, int Order)> ByDepth = static (a, b) =>
        a.Camera.Depth != b.Camera.Depth ? a.Camera.Depth.CompareTo(b.Camera.Depth) : a.Order.CompareTo(b.Order);

    private readonly List<(Camera Camera, int Order)> _sorted = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<AmbientLight> _ambients = new();
    private readonly List<ParticleEffect> _particles = new();

    /// <summary>Every camera found by the last <see cref="Build"/>, in drawing order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Every drawable renderer found by the last <see cref="Build"/> (any layer).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Collects the scene of <paramref name="world"/> (enabled components on active, live objects).</summary>
    public void Build(World world)
    {
        _sorted.Clear();
        _cameras.Clear();
        _renderers.Clear();
        _lights.Clear();
        _ambients.Clear();
        _particles.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
        _sorted.Sort(ByDepth);
        for (var i = 0; i < _sorted.Count; i++) _cameras.Add(_sorted[i].Camera);
        _sorted.Clear();
    }

    /// <summary>Fills <paramref name="into"/> with what <paramref name="camera"/> draws.</summary>
    public void Gather(Camera camera, CameraDrawSet into)
    {
        into.Clear();
        into.Camera = camera;
        for (var i = 0; i < _renderers.Count; i++)
            if (camera.DrawsLayer(_renderers[i].GameObject.Layer)) into.Renderers.Add(_renderers[i]);
        for (var i = 0; i < _lights.Count; i++)
            if (camera.DrawsLayer(_lights[i].GameObject.Layer)) into.Lights.Add(_lights[i]);
        for (var i = 0; i < _particles.Count; i++)
            if (camera.DrawsLayer(_particles[i].GameObject.Layer)) into.Particles.Add(_particles[i]);
        for (var i = 0; i < _ambients.Count && into.Ambient is null; i++)
            if (camera.DrawsLayer(_ambients[i].GameObject.Layer)) into.Ambient = _ambients[i];
        var blur = camera.GameObject.GetComponent<PostBlur>();
        into.Blur = blur is { Enabled: true } && blur.Strength > 0f ? blur : null;
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveSelf || go.PendingDestroy || go.IsDestroyed) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer r:
                    if (r.Mesh is not null) _renderers.Add(r);
                    break;
                case Camera cam:
                    _sorted.Add((cam, _sorted.Count));
                    break;
                case Light l:
                    _lights.Add(l);
                    break;
                case AmbientLight a:
                    _ambients.Add(a);
                    break;
                case ParticleEffect p:
                    if (p.AliveCount > 0) _particles.Add(p);
                    break;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject);
    }
}
