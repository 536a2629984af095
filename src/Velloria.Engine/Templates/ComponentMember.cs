using System.Collections;

namespace Velloria.Engine.Templates;

/// <summary>One data member of a component class.</summary>
public sealed class ComponentMember(string name, Type type, Func<object?, object?> get, Action<object?, object?> set)
{
    public string Name { get; } = name;

    public Type Type { get; } = type;

    public object? Get(Component c) => get(c);

    public void Set(Component c, object? value) => set(c, value);

    /// <summary>True for members that point at objects or components (remapped when a tree is copied).</summary>
    public bool IsObjectReference => IsReferenceType(Type);

    /// <summary>The element type of a list or array member, or null.</summary>
    public Type? ElementType => ElementOf(Type);

    internal static bool IsReferenceType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    internal static Type? ElementOf(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    internal static IList NewList(Type listType, int count) =>
        listType.IsArray
            ? Array.CreateInstance(listType.GetElementType()!, count)
            : (IList)Activator.CreateInstance(listType, count)!;
}
