namespace Velloria.Engine;

/// <summary>
/// An object of the scene: a name, an active flag, a render layer, a placement in the
/// object tree and a list of components. A new object is detached; it becomes live
/// (its components get their lifecycle calls) once it is placed in a <see cref="World"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Render layer index (see <see cref="RenderLayers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The world this object lives in; null while detached (templates, objects being built).</summary>
    public World? World { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    /// <summary>Kept when the world changes scenes.</summary>
    public bool SurvivesSceneChange { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (World is not null && wasActive != ActiveInHierarchy) World.OnActivationChanged(this, !wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' has been destroyed.");
        component.GameObject = this;
        _components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go._activeSelf) return;
            go.GetComponents(into);
            foreach (var c in go.Transform.Children) Collect(c.GameObject, into, inactive);
        }
    }

    /// <summary>A descendant by a '/'-separated path of names.</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    /// <summary>Destroys the object at the end of the frame (at once when it is detached).</summary>
    public void Destroy()
    {
        if (World is not null) World.Destroy(this);
        else World.DestroyDetached(this);
    }

    internal void OnParentChanged()
    {
        var parentWorld = Transform.Parent?.GameObject.World;
        if (Transform.Parent is not null && parentWorld != World)
        {
            if (World is not null) World.Unroot(this);
            if (parentWorld is not null) parentWorld.Attach(this, asRoot: false);
            else World.Detach(this);
        }
        else if (World is not null)
        {
            if (Transform.Parent is null) World.Reroot(this);
            else World.Unroot(this);
            World.RefreshActivation(this);
        }
    }

    public override string ToString() => Name;
}
