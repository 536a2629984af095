using System.Collections.Concurrent;
using System.Text;
using System.Text.RegularExpressions;

namespace Velloria.Localization;

/// <summary>
/// The translations of one language, keyed by the English text. A text is looked up whole; when it
/// has no entry of its own it is matched against the entries that are format strings ("Rose #{0} to {1}"),
/// and the parts standing for the placeholders are translated in turn and put into the translated
/// format. A text no entry matches is returned as it is, so untranslated or user texts pass through.
/// Results are remembered (texts repeat from frame to frame); the catalog is safe to share between threads.
/// </summary>
public sealed class TextCatalog
{
    /// <summary>How many looked-up texts are remembered before the memory starts afresh.</summary>
    public const int RememberedTexts = 4096;

    /// <summary>How deep placeholder parts are translated (a part inside a part inside a text).</summary>
    private const int MaxDepth = 3;

    private static readonly Regex Placeholder = new(@"\{(\d+)\}", RegexOptions.CultureInvariant);

    private readonly Dictionary<string, string> _exact;
    private readonly List<FormatEntry> _formats;
    private readonly ConcurrentDictionary<string, string> _remembered = new(StringComparer.Ordinal);

    public TextCatalog(string language, IEnumerable<KeyValuePair<string, string>> entries)
    {
        Language = language;
        _exact = new Dictionary<string, string>(StringComparer.Ordinal);
        _formats = new List<FormatEntry>();
        foreach (var (source, target) in entries)
        {
            if (string.IsNullOrEmpty(source)) continue;
            _exact[source] = target;
            if (!Placeholder.IsMatch(source)) continue;
            var format = FormatEntry.Make(source, target);
            // A format of placeholders only would match every text.
            if (format.FixedLength > 0) _formats.Add(format);
        }
        // Longer fixed text first: "Rose #{0} to {1}" is tried before "{0} to {1}".
        _formats.Sort((a, b) => b.FixedLength.CompareTo(a.FixedLength));
    }

    /// <summary>The catalog that translates nothing (English).</summary>
    public static TextCatalog None { get; } = new("en", []);

    /// <summary>The language tag of the translations, e.g. "zh-CN".</summary>
    public string Language { get; }

    /// <summary>The translation of <paramref name="text"/>, or the text itself when no entry matches.</summary>
    public string Translate(string text)
    {
        if (_exact.Count == 0 || string.IsNullOrEmpty(text)) return text;
        if (_exact.TryGetValue(text, out var exact)) return exact;
        if (_remembered.TryGetValue(text, out var known)) return known;
        var result = TranslateFormatted(text, 0) ?? text;
        if (_remembered.Count >= RememberedTexts) _remembered.Clear();
        _remembered[text] = result;
        return result;
    }

    private string TranslatePart(string part, int depth)
    {
        if (_exact.TryGetValue(part, out var exact)) return exact;
        return depth >= MaxDepth ? part : TranslateFormatted(part, depth + 1) ?? part;
    }

    private string? TranslateFormatted(string text, int depth)
    {
        foreach (var format in _formats)
        {
            Match match;
            try
            {
                match = format.Pattern.Match(text);
            }
            catch (RegexMatchTimeoutException)
            {
                continue;
            }
            if (!match.Success) continue;
            var parts = new string[format.Slots];
            for (var i = 0; i < format.Slots; i++)
            {
                var group = match.Groups["p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)];
                parts[i] = group.Success ? TranslatePart(group.Value, depth) : string.Empty;
            }
            return format.Fill(parts);
        }
        return null;
    }

    /// <summary>One format entry: the English format as a pattern, and the translated format.</summary>
    private sealed class FormatEntry
    {
        private readonly string _target;

        private FormatEntry(Regex pattern, int slots, int fixedLength, string target)
        {
            Pattern = pattern;
            Slots = slots;
            FixedLength = fixedLength;
            _target = target;
        }

        public Regex Pattern { get; }

        public int Slots { get; }

        public int FixedLength { get; }

        public static FormatEntry Make(string source, string target)
        {
            var pattern = new StringBuilder("^");
            var last = 0;
            var slots = 0;
            var fixedLength = 0;
            var seen = new HashSet<int>();
            foreach (Match m in Placeholder.Matches(source))
            {
                var literal = source[last..m.Index];
                fixedLength += literal.Length;
                pattern.Append(Regex.Escape(literal));
                var n = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                slots = Math.Max(slots, n + 1);
                // A placeholder used twice must stand for the same text both times.
                pattern.Append(seen.Add(n) ? "(?<p" + n + ">.+?)" : @"\k<p" + n + ">");
                last = m.Index + m.Length;
            }
            var tail = source[last..];
            fixedLength += tail.Length;
            pattern.Append(Regex.Escape(tail)).Append('$');
            var regex = new Regex(pattern.ToString(), RegexOptions.CultureInvariant | RegexOptions.Singleline, TimeSpan.FromMilliseconds(50));
            return new FormatEntry(regex, slots, fixedLength, target);
        }

        public string Fill(string[] parts) =>
            Placeholder.Replace(_target, m =>
            {
                var n = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                return n < parts.Length ? parts[n] : m.Value;
            });
    }
}
