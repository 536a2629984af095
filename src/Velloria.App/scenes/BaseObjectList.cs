using System.Collections;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Velloria.App.Scenes;

/// <summary>
/// An ordered list of object records. Two lists are equal when they hold the same record objects in
/// the same order; the hash code stays that of the list object itself.
/// </summary>
public class BaseObjectList : IEnumerable<ObjectData>
{
    public readonly List<ObjectData> ItemArray = new();

    public int Count => ItemArray.Count;

    public static bool operator ==(BaseObjectList? left, BaseObjectList? right)
    {
        if (ReferenceEquals(left, right)) return true;
        if (left is null || right is null) return false;
        return left.SameItems(right);
    }

    public static bool operator !=(BaseObjectList? left, BaseObjectList? right) => !(left == right);

    public bool Equals(BaseObjectList? other) => this == other;

    public override bool Equals(object? obj) => obj is BaseObjectList list ? this == list : ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public IEnumerator<ObjectData> GetEnumerator() => ItemArray.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private bool SameItems(BaseObjectList other)
    {
        if (ItemArray.Count != other.ItemArray.Count) return false;
        for (var i = 0; i < ItemArray.Count; i++)
            if (!ReferenceEquals(ItemArray[i], other.ItemArray[i])) return false;
        return true;
    }
}
