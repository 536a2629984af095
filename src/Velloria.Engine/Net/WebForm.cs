namespace Velloria.Engine.Net;

/// <summary>
/// The fields of a form post, in the order they were added. Sent as
/// application/x-www-form-urlencoded, each name and value URL-encoded as UTF-8.
/// </summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>The language the answer should be in, sent as the Accept-Language header (null: none is sent).</summary>
    public string? AcceptLanguage { get; set; }

    /// <summary>Adds a text field; a field of the same name added again is sent twice.</summary>
    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }
}
