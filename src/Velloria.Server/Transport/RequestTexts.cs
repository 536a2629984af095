using System.Text.Json;

namespace Velloria.Server.Transport;

/// <summary>
/// One walk over a parsed request: within an object no member may be given twice, and every text
/// (member names and string values, at any depth) must be one both databases can store. Control
/// characters (NUL, line breaks, U+007F-U+009F) and surrogates without their pair are refused:
/// PostgreSQL cannot store a NUL or a lone surrogate at all, and no field of the app needs either.
/// </summary>
internal static class RequestTexts
{
    public const string FieldNameRefusal =
        "The request has a field name that contains a character that cannot be sent (a line break or another control character).";

    /// <summary>
    /// Throws a 400 refusal for a member given twice (anywhere in the request); otherwise returns the
    /// refusal of the first text that cannot be stored, or null when every text can.
    /// </summary>
    public static string? Check(JsonElement root)
    {
        string? refusal = null;
        Walk(root, null, ref refusal);
        return refusal;
    }

    public static string FieldRefusal(string field) =>
        $"The field {field} contains a character that cannot be sent (a line break or another control character).";

    /// <summary>Whether <paramref name="text"/> has no control character and no surrogate without its pair.</summary>
    public static bool IsStorable(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c))
                return false;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return false;
        }
        return true;
    }

    /// <summary>The value of a string element, or null when it cannot be read as text (an escaped lone surrogate).</summary>
    public static string? ReadText(JsonElement element)
    {
        try
        {
            return element.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The member <paramref name="name"/> of <paramref name="element"/>, found without reading names
    /// that cannot be read (JsonElement.TryGetProperty throws on an escaped lone surrogate).
    /// </summary>
    public static JsonElement? Member(JsonElement element, string name)
    {
        foreach (var member in element.EnumerateObject())
        {
            if (NameOf(member) == name)
                return member.Value;
        }
        return null;
    }

    private static void Walk(JsonElement element, string? path, ref string? refusal)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in element.EnumerateObject())
                {
                    var name = NameOf(member);
                    if (name is null || !IsStorable(name))
                    {
                        refusal ??= FieldNameRefusal;
                        Walk(member.Value, path, ref refusal);
                        continue;
                    }
                    var memberPath = path is null ? name : path + "." + name;
                    if (!seen.Add(name))
                        throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, $"The request has the field {memberPath} more than once.");
                    Walk(member.Value, memberPath, ref refusal);
                }
                break;
            case JsonValueKind.Array:
                // Items are named by their array's field.
                foreach (var item in element.EnumerateArray())
                    Walk(item, path, ref refusal);
                break;
            case JsonValueKind.String:
                if (ReadText(element) is not { } text || !IsStorable(text))
                    refusal ??= FieldRefusal(path ?? "request");
                break;
        }
    }

    private static string? NameOf(JsonProperty member)
    {
        try
        {
            return member.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
