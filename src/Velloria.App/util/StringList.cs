namespace Velloria.App.Util;

/// <summary>A list of texts written in a table cell as items separated by ";", taken as written.</summary>
public sealed class StringList : CellList<string>
{
    public StringList()
    {
    }

    /// <summary>Splits at every ";"; items are not trimmed and empty items are kept.</summary>
    public StringList(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        itemArray.AddRange(text.Split(';'));
    }
}
