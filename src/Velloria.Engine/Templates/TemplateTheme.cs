using System.Text.Json;

namespace Velloria.Engine.Templates;

/// <summary>
/// The named design values that templates use instead of literals: colours, spacing and sizes, type
/// styles (a set of label members: size, weight, line spacing) and per-component defaults. Read from
/// the text resource <see cref="ResourcePath"/>:
/// <code>
/// { "colours": { "rose": "#E0456BFF" }, "spacing": { "margin": 16 },
///   "type": { "heading": { "FontSize": 17, "Style": "Bold" } },
///   "defaults": { "UiSprite": { "Atlas": "UI/Atlas/Velloria" } } }
/// </code>
/// A template names a colour or a spacing value as "@name" where the member wants one, and a type
/// style with "font": "@name" on a component.
/// </summary>
public sealed class TemplateTheme
{
    /// <summary>Where the app's theme lives among the built-in resources.</summary>
    public const string ResourcePath = "UI/Theme";

    /// <summary>A theme without a single token (no theme file).</summary>
    public static readonly TemplateTheme Empty = new(null);

    private readonly Dictionary<string, Color> _colours = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _spacing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _type = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _defaults = new(StringComparer.Ordinal);

    private TemplateTheme(JsonElement? root)
    {
        if (root is not { } r) return;
        if (r.ValueKind != JsonValueKind.Object) throw new TemplateException(ResourcePath, "the theme must be a JSON object");
        foreach (var section in r.EnumerateObject())
        {
            switch (section.Name)
            {
                case "colours":
                    foreach (var c in section.Value.EnumerateObject())
                        _colours[c.Name] = Color.TryParseHex(c.Value.GetString(), out var colour)
                            ? colour
                            : throw new TemplateException(ResourcePath, $"colour '{c.Name}' is not a colour: {c.Value.GetRawText()}");
                    break;
                case "spacing":
                    foreach (var n in section.Value.EnumerateObject())
                        _spacing[n.Name] = n.Value.ValueKind == JsonValueKind.Number
                            ? n.Value.GetSingle()
                            : throw new TemplateException(ResourcePath, $"spacing '{n.Name}' is not a number: {n.Value.GetRawText()}");
                    break;
                case "type":
                    foreach (var t in section.Value.EnumerateObject()) _type[t.Name] = t.Value.Clone();
                    break;
                case "defaults":
                    foreach (var d in section.Value.EnumerateObject()) _defaults[d.Name] = d.Value.Clone();
                    break;
                default:
                    throw new TemplateException(ResourcePath, $"the theme has no section '{section.Name}'");
            }
        }
    }

    /// <summary>Reads a theme file; a malformed one raises a <see cref="TemplateException"/>.</summary>
    public static TemplateTheme Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return new TemplateTheme(doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new TemplateException(ResourcePath, "the theme is not JSON: " + e.Message);
        }
    }

    /// <summary>True for a text that names a token ("@rose").</summary>
    public static bool IsToken(string? text) => text is { Length: > 1 } && text[0] == '@';

    public bool TryGetColour(string token, out Color colour) => _colours.TryGetValue(Name(token), out colour);

    public bool TryGetSpacing(string token, out float value) => _spacing.TryGetValue(Name(token), out value);

    /// <summary>The members a type style sets, as a JSON object of member names and values.</summary>
    public bool TryGetType(string token, out JsonElement members) => _type.TryGetValue(Name(token), out members);

    /// <summary>The members every new component of a class starts with, before its own.</summary>
    public bool TryGetDefaults(string componentType, out JsonElement members) => _defaults.TryGetValue(componentType, out members);

    private static string Name(string token) => IsToken(token) ? token[1..] : token;
}
