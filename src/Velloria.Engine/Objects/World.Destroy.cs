namespace Velloria.Engine;

/// <summary>Destruction: requested during a frame, carried out at its end.</summary>
public sealed partial class World
{
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();

    /// <summary>Destroys the object and everything under it at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.PendingDestroy) return;
        go.PendingDestroy = true;
        _destroyObjects.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed || c.PendingDestroy) return;
        c.PendingDestroy = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Carries out the destructions requested during the frame.</summary>
    internal void FlushDestroys()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            for (var i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (var i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
    }

    /// <summary>Destroys every live object now (the engine is shutting down).</summary>
    internal void DestroyAll()
    {
        FlushDestroys();
        while (_roots.Count > 0) DestroyNow(_roots[^1]);
    }

    /// <summary>Destroys an object at once, without waiting for the end of the frame.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.Transform.SetParentSilently(null);
        _roots.Remove(go);
        TearDown(go);
    }

    private void TearDown(GameObject go)
    {
        go.IsDestroyed = true;
        go.PendingDestroy = true;
        foreach (var child in go.Transform.Children.ToArray()) TearDown(child.GameObject);
        foreach (var c in go.Components.ToArray()) EndComponent(c);
        go.World = null;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        EndComponent(c);
        c.GameObject.DetachComponent(c);
    }

    private void EndComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled) DisableComponent(c);
        c.IsDestroyed = true;
        Routines.StopAll(c);
        if (c.Created)
        {
            _live.Remove(c);
            Guard(c, static x => x.CallDestroy());
        }
    }

    internal static void DestroyDetached(GameObject go)
    {
        go.Transform.SetParentSilently(null);
        MarkDestroyed(go);

        static void MarkDestroyed(GameObject g)
        {
            g.IsDestroyed = true;
            foreach (var c in g.Components) c.IsDestroyed = true;
            foreach (var child in g.Transform.Children) MarkDestroyed(child.GameObject);
        }
    }
}
