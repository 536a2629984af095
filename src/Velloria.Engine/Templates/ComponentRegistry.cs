namespace Velloria.Engine.Templates;

/// <summary>Component classes that templates may name, by class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Func<Component>> _factories = new(StringComparer.Ordinal);

    public void Register<T>() where T : Component, new() => _factories[typeof(T).Name] = static () => new T();

    public void Register(string name, Func<Component> factory) => _factories[name] = factory;

    /// <summary>Registers every non-abstract component class of an assembly that has a public parameterless constructor.</summary>
    public void RegisterAssembly(System.Reflection.Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
            var type = t;
            _factories[t.Name] = () => (Component)Activator.CreateInstance(type)!;
        }
    }

    public bool IsRegistered(string name) => _factories.ContainsKey(name);

    public Component? Create(string name) => _factories.TryGetValue(name, out var f) ? f() : null;
}
