namespace Velloria.Engine;

/// <summary>Lifecycle calls: creation, enabling, start before the first frame, and the per-frame pass.</summary>
public sealed partial class World
{
    private readonly List<Component> _live = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _frameBuffer = new();

    /// <summary>Components that have been created and not destroyed.</summary>
    public int LiveComponentCount => _live.Count;

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.ActiveInHierarchy) ActivateComponent(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || !c.Created) return;
        if (c.Enabled && !c.EnableCalled) EnableComponent(c);
        else if (!c.Enabled && c.EnableCalled) DisableComponent(c);
    }

    internal void OnActivationChanged(GameObject go, bool nowActive)
    {
        if (nowActive) Activate(go);
        else Deactivate(go);
    }

    internal void RefreshActivation(GameObject go)
    {
        if (go.ActiveInHierarchy) Activate(go);
        else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        if (go.PendingDestroy || go.IsDestroyed || !go.ActiveSelf) return;
        // Index loop: a component created here may add further components.
        for (var i = 0; i < go.Components.Count; i++) ActivateComponent(go.Components[i]);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Activate(children[i].GameObject);
    }

    private void Deactivate(GameObject go)
    {
        foreach (var c in go.Components)
            if (c.EnableCalled) DisableComponent(c);
        foreach (var child in go.Transform.Children) Deactivate(child.GameObject);
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            _live.Add(c);
            Guard(c, static x => x.CallCreate());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnableCalled) EnableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        c.EnableCalled = true;
        Guard(c, static x => x.CallEnable());
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void DisableComponent(Component c)
    {
        c.EnableCalled = false;
        Guard(c, static x => x.CallDisable());
    }

    /// <summary>Gives every component that has not started yet, and is enabled on an active object, its start call.</summary>
    internal void RunStarts()
    {
        _frameBuffer.Clear();
        _frameBuffer.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _frameBuffer)
        {
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started) continue;
            if (!c.IsActiveAndEnabled)
            {
                continue; // queued again when it is next enabled
            }
            c.Started = true;
            Guard(c, static x => x.CallStart());
        }
        _frameBuffer.Clear();
    }

    /// <summary>The per-frame call of every started, enabled component on an active object.</summary>
    internal void RunUpdates()
    {
        _frameBuffer.Clear();
        _frameBuffer.AddRange(_live);
        foreach (var c in _frameBuffer)
        {
            if (!c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            Guard(c, static x => x.CallUpdate());
        }
        _frameBuffer.Clear();
    }

    private void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            // As an engine does: the failure is logged and the frame goes on with the next component.
            _log.Exception(e);
        }
    }
}
