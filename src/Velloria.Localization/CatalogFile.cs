using System.Xml.Linq;

namespace Velloria.Localization;

/// <summary>
/// Reads a translation table: an XML document of ConfigItem rows, each with the translated text in
/// Content and what it translates either as an ID (a row of the English language table, whose text is
/// looked up) or as the English text itself in Source.
/// </summary>
public static class CatalogFile
{
    /// <summary>The rows as (English, translation) pairs; rows whose English text cannot be found are reported.</summary>
    public static List<KeyValuePair<string, string>> Read(string xml, Func<int, string?> englishOfId, Action<string>? problem = null)
    {
        var doc = XDocument.Parse(xml, LoadOptions.None);
        var rows = new List<KeyValuePair<string, string>>();
        foreach (var item in doc.Descendants("ConfigItem"))
        {
            var content = (string?)item.Attribute("Content");
            if (content is null)
            {
                problem?.Invoke("a row without Content");
                continue;
            }
            var source = (string?)item.Attribute("Source");
            if (source is null && int.TryParse((string?)item.Attribute("ID"), out var id))
            {
                source = englishOfId(id);
                if (source is null)
                {
                    problem?.Invoke("row " + id + " has no English text");
                    continue;
                }
            }
            if (string.IsNullOrEmpty(source))
            {
                problem?.Invoke("a row with neither ID nor Source");
                continue;
            }
            rows.Add(new KeyValuePair<string, string>(source, content));
        }
        return rows;
    }

    /// <summary>Reads a file of Source rows only (no ID rows).</summary>
    public static List<KeyValuePair<string, string>> ReadSources(string xml) => Read(xml, _ => null);
}
