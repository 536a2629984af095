using System.Globalization;

namespace Velloria.Localization;

/// <summary>The languages the app and the server speak, and how a locale or a request picks one.</summary>
public static class LanguageTags
{
    public const string English = "en";
    public const string Chinese = "zh-CN";

    /// <summary>Every language, English first.</summary>
    public static IReadOnlyList<string> All { get; } = [English, Chinese];

    /// <summary>
    /// The language for a locale name such as "zh_CN.UTF-8", "zh-Hans", "zh_TW" or "en_GB":
    /// any Chinese locale gives Chinese, everything else English.
    /// </summary>
    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return English;
        var name = locale.Trim();
        return name.StartsWith("zh", StringComparison.OrdinalIgnoreCase)
               && (name.Length == 2 || name[2] is '_' or '-' or '.' or '@')
            ? Chinese
            : English;
    }

    /// <summary>
    /// The language of the system, from the POSIX locale variables in their order of precedence
    /// (LC_ALL, LC_MESSAGES, LANG), then the user interface culture.
    /// </summary>
    public static string FromSystem(Func<string, string?> environment, CultureInfo uiCulture)
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value)) continue;
            // "C" and "POSIX" say nothing about a language; the culture decides then.
            if (value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) break;
            return FromLocale(value);
        }
        return FromLocale(uiCulture.Name);
    }

    /// <summary>
    /// The language an HTTP Accept-Language header asks for: the supported one with the highest
    /// weight (the first of equal weights), English when none is named or the header is absent.
    /// </summary>
    public static string FromAcceptLanguage(string? header)
    {
        if (string.IsNullOrWhiteSpace(header)) return English;
        var best = English;
        var bestWeight = -1.0;
        foreach (var item in header.Split(','))
        {
            var parts = item.Split(';');
            var tag = parts[0].Trim();
            if (tag.Length == 0) continue;
            var weight = 1.0;
            for (var i = 1; i < parts.Length; i++)
            {
                var p = parts[i].Trim();
                if (p.StartsWith("q=", StringComparison.OrdinalIgnoreCase)
                    && double.TryParse(p.AsSpan(2), NumberStyles.Float, CultureInfo.InvariantCulture, out var q))
                    weight = q;
            }
            if (weight <= 0) continue;
            var language = tag.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? Chinese
                : tag.StartsWith("en", StringComparison.OrdinalIgnoreCase) ? English
                : null;
            if (language is null || weight <= bestWeight) continue;
            best = language;
            bestWeight = weight;
        }
        return best;
    }

    /// <summary>The supported tag equal to <paramref name="tag"/> ignoring case, or null.</summary>
    public static string? Normalize(string? tag) =>
        tag is null ? null : All.FirstOrDefault(t => string.Equals(t, tag, StringComparison.OrdinalIgnoreCase));
}
