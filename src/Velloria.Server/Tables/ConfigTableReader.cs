using System.Xml.Linq;

namespace Velloria.Server.Tables;

/// <summary>Reads the rows of one of the app's XML tables: every ConfigItem element as its attributes.</summary>
internal static class ConfigTableReader
{
    public static IReadOnlyList<IReadOnlyDictionary<string, string>> ReadRows(string path)
    {
        var document = XDocument.Load(path);
        return document.Root?.Elements("ConfigItem")
            .Select(item => (IReadOnlyDictionary<string, string>)item.Attributes()
                .ToDictionary(a => a.Name.LocalName, a => a.Value, StringComparer.Ordinal))
            .ToList() ?? [];
    }

    public static string Text(IReadOnlyDictionary<string, string> row, string column) =>
        row.TryGetValue(column, out var value) ? value : "";
}
