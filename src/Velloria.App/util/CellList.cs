using System.Collections;
using System.Collections.Generic;

namespace Velloria.App.Util;

/// <summary>An ordered list of values read from a table cell; the derived types say how the text splits.</summary>
public abstract class CellList<T> : IEnumerable<T>
{
    public readonly List<T> itemArray = new();

    public int Count => itemArray.Count;

    public T this[int index]
    {
        get => itemArray[index];
        set => itemArray[index] = value;
    }

    public void Add(T item) => itemArray.Add(item);

    /// <summary>Removes the item at the index; an index outside the list is ignored.</summary>
    public void RemoveAt(int index)
    {
        if (index >= 0 && index < itemArray.Count) itemArray.RemoveAt(index);
    }

    public IEnumerator<T> GetEnumerator() => itemArray.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
