using System;
using System.Globalization;
using Velloria.App.Core;
using Velloria.Engine.Hosting;
using Velloria.Engine.Platform;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;
using Velloria.Localization;

namespace Velloria.App.Tables;

/// <summary>
/// The language the app speaks. The language table holds the English texts; a translation table
/// beside it ("Config/Table/LanguageStringTable." + tag) holds, for each language, the translation of
/// every text the app shows: of the language table's rows by ID, and of the other texts (screen
/// captions, texts of the code, format strings) by their English wording. Labels show their texts
/// through this translator, so switching the language shows at once on every screen, open ones included.
/// The choice is a setting: made from the system's locale at first start, changed in the user centre.
/// </summary>
public sealed class AppLanguage : ITextTranslator
{
    /// <summary>The setting that keeps the chosen language.</summary>
    public const string SettingKey = "language";

    /// <summary>Resource path of a language's translation table, without the tag.</summary>
    public const string TablePathPrefix = TableRegister.TablePathPrefix + "LanguageStringTable.";

    private readonly TableManager _tables;
    private readonly Func<string, string?> _environment;
    private TextCatalog _catalog = TextCatalog.None;
    private int _version;

    public AppLanguage(TableManager tables, Func<string, string?>? environment = null)
    {
        _tables = tables;
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    public static AppLanguage Instance => AppSession.Current.Language;

    /// <summary>The tag of the language shown, e.g. "en" or "zh-CN".</summary>
    public string Current { get; private set; } = LanguageTags.English;

    public int Version => _version;

    /// <summary>Raised on the main thread after the language was switched.</summary>
    public event Action<string>? Changed;

    /// <summary>
    /// Picks the language once the tables are loaded: the setting when there is one, else the
    /// system's locale (kept as the setting, so later starts keep it).
    /// </summary>
    public void Load(SettingsStore settings)
    {
        var saved = LanguageTags.Normalize(settings.GetString(SettingKey, string.Empty));
        var tag = saved ?? LanguageTags.FromSystem(_environment, CultureInfo.CurrentUICulture);
        if (saved is null) settings.SetString(SettingKey, tag);
        Use(tag);
    }

    /// <summary>Switches the language shown (and asked of the server) and keeps the choice.</summary>
    public void Switch(string tag, SettingsStore settings)
    {
        var normalized = LanguageTags.Normalize(tag) ?? LanguageTags.English;
        settings.SetString(SettingKey, normalized);
        if (normalized == Current) return;
        Use(normalized);
        Changed?.Invoke(normalized);
    }

    public string Translate(string text) => _catalog.Translate(text);

    /// <summary>A web page's address asking for the page in the current language ("?lang=" added; unchanged in English).</summary>
    public string PageInLanguage(string url)
    {
        if (Current == LanguageTags.English || string.IsNullOrEmpty(url) || url.Contains("lang=", StringComparison.Ordinal)) return url;
        var hash = url.IndexOf('#');
        var (head, tail) = hash < 0 ? (url, string.Empty) : (url[..hash], url[hash..]);
        return head + (head.Contains('?') ? "&" : "?") + "lang=" + Uri.EscapeDataString(Current) + tail;
    }

    /// <summary>The translation table of a language, read from the resources; empty for English or when it is missing.</summary>
    public TextCatalog ReadCatalog(string tag, BuiltinResources resources)
    {
        if (tag == LanguageTags.English) return TextCatalog.None;
        var asset = resources.LoadText(TablePathPrefix + tag);
        if (asset is null)
        {
            EngineContext.Running.Log.Warning("The " + tag + " translation table is missing; texts are shown in English");
            return TextCatalog.None;
        }
        var rows = CatalogFile.Read(asset.Text, id => _tables.Select<LanguageStringTable>(id)?.Content,
            problem => EngineContext.Running.Log.Warning("Translation table " + tag + ": " + problem));
        return new TextCatalog(tag, rows);
    }

    private void Use(string tag)
    {
        _catalog = ReadCatalog(tag, EngineContext.Running.Resources);
        Current = tag;
        unchecked { _version++; }
    }
}
