using Velloria.Localization;
using Velloria.Server.Texts;

namespace Velloria.Server.Pages;

/// <summary>The language a page is written in, and its translation of the pages' fixed texts and the tables' wording.</summary>
internal sealed class PageText(ServerLanguage languages, string language)
{
    public static PageText English { get; } = new(new ServerLanguage([]), LanguageTags.English);

    public string Language => language;

    /// <summary>The text in the page's language (the text itself when it has no translation).</summary>
    public string this[string english] => languages.Translate(english, language);

    /// <summary>The text in the page's language, HTML-encoded.</summary>
    public string Html(string english) => PageLayout.Encode(this[english]);
}
