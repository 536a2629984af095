using System.Globalization;

namespace Velloria.App.Util;

/// <summary>A list of integers written in a table cell as items separated by ";".</summary>
public sealed class IntList : CellList<int>
{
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
}
