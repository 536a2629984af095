using System.Collections;
using System.Globalization;

namespace Velloria.App.Util;

/// <summary>A list of integers written in a table cell as items separated by ";".</summary>
public sealed class IntList : IEnumerable<int>
{
    public readonly List<int> itemArray = new();

    public IntList()
    {
    }

    /// <summary>Reads the items in order; at the first item that is not a decimal integer the rest are dropped.</summary>
    public IntList(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var item in text.Split(';'))
        {
            if (!int.TryParse(item, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) break;
            itemArray.Add(value);
        }
    }

    public int Count => itemArray.Count;

    public int this[int index]
    {
        get => itemArray[index];
        set => itemArray[index] = value;
    }

    public void Add(int item) => itemArray.Add(item);

    /// <summary>Removes the item at the index; an index outside the list is ignored.</summary>
    public void RemoveAt(int index)
    {
        if (index >= 0 && index < itemArray.Count) itemArray.RemoveAt(index);
    }

    public IEnumerator<int> GetEnumerator() => itemArray.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
