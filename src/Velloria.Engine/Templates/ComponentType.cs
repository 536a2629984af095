using System.Collections.Concurrent;
using System.Reflection;

namespace Velloria.Engine.Templates;

/// <summary>
/// What templates and copies know of a component class: how to make one and which members
/// carry its data (public fields and public read-write properties, unless marked <see cref="NotSerializedAttribute"/>).
/// Built once per class.
/// </summary>
public sealed class ComponentType
{
    private static readonly ConcurrentDictionary<Type, ComponentType> Cache = new();

    private ComponentType(Type type)
    {
        Type = type;
        var members = new List<ComponentMember>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsDefined(typeof(NotSerializedAttribute), true))
                    members.Add(new ComponentMember(f.Name, f.FieldType, f.GetValue, f.SetValue));
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.SetMethod!.IsPublic &&
                    !p.IsDefined(typeof(NotSerializedAttribute), true))
                    members.Add(new ComponentMember(p.Name, p.PropertyType, p.GetValue, p.SetValue));
        }
        Members = members;
    }

    public Type Type { get; }

    public IReadOnlyList<ComponentMember> Members { get; }

    public static ComponentType Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentType(t));

    public ComponentMember? FindMember(string name)
    {
        foreach (var m in Members)
            if (m.Name == name) return m;
        return null;
    }
}
