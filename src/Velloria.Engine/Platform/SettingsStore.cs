using System.Text.Json;

namespace Velloria.Engine.Platform;

/// <summary>
/// Persistent key-value settings, kept in one JSON file in the persistent data folder. Values are
/// read at start; <see cref="Save"/> hands a snapshot to the background writer (temporary file,
/// then rename), so saving never blocks a frame. Changes are saved at shutdown as well.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly AtomicFileWriter _writer;
    private bool _dirty;

    public SettingsStore(string filePath, AtomicFileWriter writer)
    {
        FilePath = filePath;
        _writer = writer;
        if (!File.Exists(filePath)) return;
        try
        {
            Read(File.ReadAllBytes(filePath), _values);
        }
        catch (JsonException)
        {
            // A damaged file is set aside rather than lost, and the app starts with no settings.
            File.Move(filePath, filePath + ".damaged", overwrite: true);
        }
    }

    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public void SetString(string key, string value)
    {
        _values[key] = value;
        _dirty = true;
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Queues the current values for writing.</summary>
    public void Save()
    {
        _dirty = false;
        _writer.Enqueue(FilePath, Write(_values));
    }

    // The file is one flat object of strings, read and written with the JSON reader and writer themselves: the
    // serializer's first use costs tens of milliseconds of reflection, and the settings are read before the window opens.

    /// <summary>Reads a flat JSON object of strings (or null) into <paramref name="into"/>; a <see cref="JsonException"/> for anything else.</summary>
    private static void Read(byte[] utf8, Dictionary<string, string> into)
    {
        ReadOnlySpan<byte> text = utf8;
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        var reader = new Utf8JsonReader(text);
        if (!reader.Read()) throw new JsonException("The settings file is empty.");
        if (reader.TokenType == JsonTokenType.Null) return;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("The settings file holds no object.");
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            if (!reader.Read() || reader.TokenType != JsonTokenType.String) throw new JsonException("The setting " + key + " is not a text.");
            read[key] = reader.GetString()!;
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) throw new JsonException("The settings file does not end where its object does.");
        foreach (var (k, v) in read) into[k] = v;
    }

    private static byte[] Write(Dictionary<string, string> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (k, v) in values) writer.WriteString(k, v);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Saves if anything changed since the last save.</summary>
    public void SaveIfChanged()
    {
        if (_dirty) Save();
    }
}
