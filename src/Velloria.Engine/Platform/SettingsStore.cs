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
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(filePath));
            if (map is not null)
                foreach (var (k, v) in map) _values[k] = v;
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
        _writer.Enqueue(FilePath, JsonSerializer.SerializeToUtf8Bytes(_values, new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Saves if anything changed since the last save.</summary>
    public void SaveIfChanged()
    {
        if (_dirty) Save();
    }
}
