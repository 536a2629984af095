using System.Collections;

namespace Velloria.App.Util;

/// <summary>A list of texts written in a table cell as items separated by ";", taken as written.</summary>
public sealed class StringList : IEnumerable<string>
{
    public readonly List<string> itemArray = new();

    public StringList()
    {
    }

    /// <summary>Splits at every ";"; items are not trimmed and empty items are kept.</summary>
    public StringList(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        itemArray.AddRange(text.Split(';'));
    }

    public int Count => itemArray.Count;

    public string this[int index]
    {
        get => itemArray[index];
        set => itemArray[index] = value;
    }

    public void Add(string item) => itemArray.Add(item);

    /// <summary>Removes the item at the index; an index outside the list is ignored.</summary>
    public void RemoveAt(int index)
    {
        if (index >= 0 && index < itemArray.Count) itemArray.RemoveAt(index);
    }

    public IEnumerator<string> GetEnumerator() => itemArray.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
