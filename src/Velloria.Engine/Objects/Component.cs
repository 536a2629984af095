using System.Collections;
using Velloria.Engine.Routines;

namespace Velloria.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, once the object is live and active:
/// <see cref="OnCreate"/> once, <see cref="OnEnable"/>, <see cref="OnStart"/> before its first frame,
/// <see cref="OnUpdate"/> every frame, <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public World? World => GameObject?.World;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool EnableCalled { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool PendingDestroy { get; set; }

    /// <summary>A disabled component gets no per-frame calls.</summary>
    [NotSerialized]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject is not null && GameObject.ActiveInHierarchy;

    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    internal void CallCreate() => OnCreate();

    internal void CallEnable() => OnEnable();

    internal void CallStart() => OnStart();

    internal void CallUpdate() => OnUpdate();

    internal void CallDisable() => OnDisable();

    internal void CallDestroy() => OnDestroy();

    /// <summary>
    /// Runs a routine on this component: its first step is taken at once; afterwards it is
    /// resumed once a frame, or when the object it hands over has completed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var world = World ?? throw new InvalidOperationException("Routines run only on components of a live object.");
        return world.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => World?.Routines.StopAll(this);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (World is not null) World.Destroy(this);
        else
        {
            IsDestroyed = true;
            GameObject.DetachComponent(this);
        }
    }
}
