/*
 * Copies an object tree in two passes that share one map from originals to their copies. CopyTree
 * builds the objects, transforms and blank components and fills the map; CopyMembers then sets the
 * data of the mapped components through CopyValue, which looks references up in that map.
 * ObjectTemplateReader clones a loaded template this way before it adjusts the copy.
 */
using System.Collections;
using Velloria.Engine.Templates;

namespace Velloria.Engine;

/// <summary>
/// Deep copy of an object tree: every object and component is copied; members that point at
/// objects or components inside the copied tree are pointed at their copies, values marked
/// <see cref="ICopiedPerInstance"/> are copied, the others are kept.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        // Members wait until the whole tree is mapped, because a component may point at a sibling
        // or child that is created after it.
        foreach (var pair in map)
        {
            if (pair.Key is Component from) CopyMembers(from, (Component)pair.Value, map);
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject source, GameObject? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name) { Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        var t = source.Transform;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        if (parent is not null) copy.Transform.SetParentSilently(parent.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so a member still pointing at it keeps the
            // original reference.
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Enabled = c.Enabled;
            copy.AttachComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children) CopyTree(child.GameObject, copy, map);
        return copy;
    }

    private static void CopyMembers(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var m in ComponentType.Of(from.GetType()).Members)
        {
            var value = m.Get(from);
            m.Set(to, CopyValue(value, m.Type, map));
        }
    }

    private static object? CopyValue(object? value, Type type, Dictionary<object, object> map)
    {
        if (value is null) return null;
        // The value's own type is tested too, for members declared with a wider type. A target
        // outside the tree is not in the map and stays shared.
        if (ComponentMember.IsReferenceType(type) || value is GameObject || value is Transform || value is Component)
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (value is ICopiedPerInstance own) return own.CopyForInstance();
        var element = ComponentMember.ElementOf(type);
        if (element is not null && value is IList list)
        {
            var copy = ComponentMember.NewList(type, list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                var item = CopyValue(list[i], element, map);
                // An array already has its slots, but a new List has only capacity, so it is
                // filled by Add.
                if (type.IsArray) copy[i] = item;
                else copy.Add(item);
            }
            return copy;
        }
        return value;
    }
}
