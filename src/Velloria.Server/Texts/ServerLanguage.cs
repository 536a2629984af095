using Velloria.Localization;
using Velloria.Server.Tables;

namespace Velloria.Server.Texts;

/// <summary>
/// The languages the server answers in. Refusals are written in English by the rules; the answer is
/// translated on its way out into the language the request asks for with its Accept-Language header
/// (the web pages also take "?lang="), English by default. The translations are the server's own table
/// (its refusals and pages, embedded) together with the app's table of the shop's products and the
/// help questions, which the server shows from the same rows.
/// </summary>
internal sealed class ServerLanguage
{
    /// <summary>The embedded table of the server's own texts, by language tag.</summary>
    public const string ResourcePrefix = "texts/ServerTexts.";

    private readonly Dictionary<string, TextCatalog> _catalogs = new(StringComparer.Ordinal);

    public ServerLanguage(IEnumerable<TextCatalog> catalogs)
    {
        foreach (var catalog in catalogs) _catalogs[catalog.Language] = catalog;
    }

    /// <summary>The translations shipped with the server: its embedded texts and the app's tables beside it.</summary>
    public static ServerLanguage Shipped { get; } = Load(AppContext.BaseDirectory);

    /// <summary>The language of a request: "?lang=" when it names a supported one, else its Accept-Language header.</summary>
    public static string Of(HttpRequest request)
    {
        if (request.Query.TryGetValue("lang", out var query) && LanguageTags.Normalize(query.ToString()) is { } asked) return asked;
        return LanguageTags.FromAcceptLanguage(request.Headers.AcceptLanguage.ToString());
    }

    /// <summary>The text in <paramref name="language"/>; the text itself for English or when it has no translation.</summary>
    public string Translate(string text, string language) =>
        language != LanguageTags.English && _catalogs.TryGetValue(language, out var catalog) ? catalog.Translate(text) : text;

    internal static ServerLanguage Load(string baseDirectory)
    {
        var catalogs = new List<TextCatalog>();
        var english = ReadEnglishTable(Path.Combine(baseDirectory, "tables", "LanguageStringTable.xml"));
        foreach (var tag in LanguageTags.All)
        {
            if (tag == LanguageTags.English) continue;
            var rows = new List<KeyValuePair<string, string>>();
            using (var stream = typeof(ServerLanguage).Assembly.GetManifestResourceStream(ResourcePrefix + tag + ".xml"))
                if (stream is not null)
                    rows.AddRange(CatalogFile.ReadSources(new StreamReader(stream).ReadToEnd()));
            var appTable = Path.Combine(baseDirectory, "tables", "LanguageStringTable." + tag + ".xml");
            if (File.Exists(appTable))
                rows.AddRange(CatalogFile.Read(File.ReadAllText(appTable), id => english.GetValueOrDefault(id)));
            catalogs.Add(new TextCatalog(tag, rows));
        }
        return new ServerLanguage(catalogs);
    }

    private static Dictionary<int, string> ReadEnglishTable(string path)
    {
        var rows = new Dictionary<int, string>();
        if (!File.Exists(path)) return rows;
        foreach (var row in ConfigTableReader.ReadRows(path))
            if (int.TryParse(ConfigTableReader.Text(row, "ID"), out var id) && row.TryGetValue("Content", out var content))
                rows[id] = content;
        return rows;
    }
}
