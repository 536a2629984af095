using Velloria.Engine.Logging;
using Velloria.Engine.Routines;
using Velloria.Engine.Timing;

namespace Velloria.Engine;

/// <summary>
/// The live object tree of a running engine: its top-level objects, the components that get
/// lifecycle calls, the routines they run, and the objects waiting to be destroyed at the end of the frame.
/// </summary>
public sealed partial class World
{
    private readonly List<GameObject> _roots = new();
    private readonly EngineLog _log;

    public World(IClock clock, EngineLog log)
    {
        _log = log;
        Routines = new RoutineScheduler(clock, log);
    }

    public RoutineScheduler Routines { get; }

    /// <summary>Top-level live objects, in the order they were placed.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Places a detached object (and everything under it) in the world as a top-level object.</summary>
    public void AddRoot(GameObject go)
    {
        if (go.Transform.Parent is not null) go.Transform.SetParent(null);
        if (go.World == this) { Reroot(go); return; }
        if (go.World is not null) throw new InvalidOperationException($"'{go.Name}' belongs to another world.");
        Attach(go, asRoot: true);
    }

    /// <summary>Makes a live copy of <paramref name="template"/> under <paramref name="parent"/>, or at the top.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        if (parent is not null)
        {
            if (parent.GameObject.World != this) throw new InvalidOperationException("The parent is not in this world.");
            copy.Transform.SetParent(parent);
        }
        else
        {
            AddRoot(copy);
        }
        return copy;
    }

    /// <summary>Finds a live object by a '/'-separated path whose first part names a top-level object.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.PendingDestroy) continue;
            var found = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Marks a top-level object (and so everything under it) to survive scene changes.</summary>
    public void KeepAcrossScenes(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.SurvivesSceneChange = true;
    }

    /// <summary>Ends the current scene: every top-level object not kept across scenes is destroyed now.</summary>
    public void ClearScene()
    {
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesSceneChange) DestroyNow(r);
    }

    internal void Attach(GameObject go, bool asRoot)
    {
        SetWorld(go, this);
        if (asRoot && !_roots.Contains(go)) _roots.Add(go);
        if (go.ActiveInHierarchy) Activate(go);
    }

    internal void Reroot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
        RefreshActivation(go);
    }

    internal void Unroot(GameObject go) => _roots.Remove(go);

    internal static void Detach(GameObject go)
    {
        var world = go.World;
        if (world is null) return;
        world.Deactivate(go);
        world._roots.Remove(go);
        SetWorld(go, null);
    }

    private static void SetWorld(GameObject go, World? world)
    {
        go.World = world;
        foreach (var c in go.Transform.Children) SetWorld(c.GameObject, world);
    }
}
