using Velloria.Engine.Logging;
using Velloria.Engine.Templates;

namespace Velloria.Engine.Resources;

/// <summary>
/// The resources shipped with the app, looked up synchronously by path without extension
/// ("Config/TableConfig", "UI/LoginUI"). The folder is read once when the store is made, so
/// loads during frames never touch the disk. Kinds by file ending: ".template.json" object templates,
/// ".xml .txt .json .html .csv" text, ".png" pictures, ".wav .ogg .mp3" sounds, ".ttf .otf" fonts.
/// </summary>
public sealed class BuiltinResources
{
    private readonly Dictionary<string, List<Entry>> _byPath = new(StringComparer.Ordinal);
    private readonly ObjectTemplateReader _templates;
    private readonly Dictionary<string, SpriteAtlas?> _atlases = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    public BuiltinResources(string rootFolder, ComponentRegistry components, EngineLog log)
    {
        RootFolder = rootFolder;
        _log = log;
        _templates = new ObjectTemplateReader(components, this, log);
        if (!Directory.Exists(rootFolder)) return;
        foreach (var file in Directory.EnumerateFiles(rootFolder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(rootFolder, file).Replace('\\', '/');
            var (path, kind, ext) = Classify(rel);
            if (kind == Kind.Unknown) continue;
            if (!_byPath.TryGetValue(path, out var list)) _byPath[path] = list = new List<Entry>();
            list.Add(new Entry(kind, ext, File.ReadAllBytes(file)));
        }
    }

    /// <summary>An empty store kept in memory only, filled with <see cref="Put"/> (the contents of an asset bundle).</summary>
    public BuiltinResources(ComponentRegistry components, EngineLog log)
    {
        RootFolder = string.Empty;
        _log = log;
        _templates = new ObjectTemplateReader(components, this, log);
    }

    public string RootFolder { get; }

    /// <summary>The resource paths held, in no particular order.</summary>
    public IEnumerable<string> Paths => _byPath.Keys;

    /// <summary>Adds or replaces a resource in memory (tests and generated content).</summary>
    public void Put(string path, string fileName, byte[] bytes)
    {
        var (_, kind, ext) = Classify(fileName);
        if (kind == Kind.Unknown) throw new ArgumentException($"Unknown resource kind: {fileName}", nameof(fileName));
        if (!_byPath.TryGetValue(path, out var list)) _byPath[path] = list = new List<Entry>();
        list.RemoveAll(e => e.Kind == kind);
        list.Add(new Entry(kind, ext, bytes));
        _atlases.Remove(path);
    }

    public bool Exists(string path) => _byPath.ContainsKey(path);

    /// <summary>Loads whatever lives at the path: an object template (<see cref="GameObject"/>), a text, a picture, a sound or a font. Null when nothing is there.</summary>
    public object? Load(string path)
    {
        if (!_byPath.TryGetValue(path, out var list) || list.Count == 0) return null;
        // An object template wins over other kinds at the same path.
        var entry = list.Find(e => e.Kind == Kind.Template) ?? list[0];
        return Materialise(path, entry);
    }

    /// <summary>Loads the resource of type T at the path, or null.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_byPath.TryGetValue(path, out var list)) return null;
        var wanted = KindOf(typeof(T));
        foreach (var e in list)
            if (wanted == Kind.Unknown || e.Kind == wanted)
                if (Materialise(path, e) is T t) return t;
        return null;
    }

    public GameObject? LoadTemplate(string path) => Load<GameObject>(path);

    public TextAsset? LoadText(string path) => Load<TextAsset>(path);

    /// <summary>
    /// Loads a sprite atlas: its regions from the JSON at <paramref name="path"/> ("path.json") and its
    /// picture from "path.png". Read once and kept; null (with a logged error) when the JSON is missing or malformed.
    /// </summary>
    public SpriteAtlas? LoadAtlas(string path)
    {
        if (_atlases.TryGetValue(path, out var cached)) return cached;
        SpriteAtlas? atlas = null;
        var json = Load<TextAsset>(path);
        if (json is null)
        {
            _log.Error($"No sprite atlas at '{path}' (expected {path}.json)");
        }
        else
        {
            try
            {
                atlas = SpriteAtlas.Parse(path, json.Text, Load<TextureAsset>(path));
            }
            catch (FormatException e)
            {
                _log.Error(e.Message);
            }
        }
        _atlases[path] = atlas;
        return atlas;
    }

    /// <summary>
    /// Raised by <see cref="UnloadUnusedAssets"/>: a drawing backend lets go of the GPU copies of the
    /// pictures it has not drawn lately (they are uploaded again when drawn).
    /// </summary>
    public event Action? UnloadUnusedRequested;

    /// <summary>Asks the drawing backend to free what it keeps for pictures no longer shown.</summary>
    public void UnloadUnusedAssets() => UnloadUnusedRequested?.Invoke();

    private object? Materialise(string path, Entry e)
    {
        if (e.Value is not null) return e.Value;
        var name = path[(path.LastIndexOf('/') + 1)..];
        e.Value = e.Kind switch
        {
            Kind.Text => new TextAsset(name, e.Bytes),
            Kind.Texture => new TextureAsset(name, e.Bytes),
            Kind.Audio => new AudioClip(name, e.Extension, e.Bytes),
            Kind.Font => new FontAsset(name, e.Bytes),
            Kind.Template => ReadTemplate(path, e),
            _ => null,
        };
        return e.Value;
    }

    private GameObject? ReadTemplate(string path, Entry e)
    {
        if (e.Reading) throw new InvalidOperationException($"Template '{path}' contains itself.");
        e.Reading = true;
        try
        {
            return _templates.Read(path, e.Bytes);
        }
        finally
        {
            e.Reading = false;
        }
    }

    /// <summary>The resource path of a file ("UI/Box.template.json" is "UI/Box"); null for a file of no known kind.</summary>
    public static string? ResourcePathOf(string relativeFile)
    {
        var (path, kind, _) = Classify(relativeFile.Replace('\\', '/'));
        return kind == Kind.Unknown ? null : path;
    }

    private static (string Path, Kind Kind, string Ext) Classify(string rel)
    {
        const string templateEnd = ".template.json";
        if (rel.EndsWith(templateEnd, StringComparison.OrdinalIgnoreCase))
            return (rel[..^templateEnd.Length], Kind.Template, templateEnd);
        var ext = Path.GetExtension(rel).ToLowerInvariant();
        var kind = ext switch
        {
            ".xml" or ".txt" or ".json" or ".html" or ".csv" or ".md" => Kind.Text,
            ".png" => Kind.Texture,
            ".wav" or ".ogg" or ".mp3" => Kind.Audio,
            ".ttf" or ".otf" => Kind.Font,
            _ => Kind.Unknown,
        };
        return (ext.Length > 0 ? rel[..^ext.Length] : rel, kind, ext);
    }

    private static Kind KindOf(Type t) =>
        t == typeof(GameObject) ? Kind.Template :
        t == typeof(TextAsset) ? Kind.Text :
        t == typeof(TextureAsset) ? Kind.Texture :
        t == typeof(AudioClip) ? Kind.Audio :
        t == typeof(FontAsset) ? Kind.Font : Kind.Unknown;

    private enum Kind
    {
        Unknown,
        Template,
        Text,
        Texture,
        Audio,
        Font,
    }

    private sealed class Entry(Kind kind, string extension, byte[] bytes)
    {
        public Kind Kind { get; } = kind;

        public string Extension { get; } = extension;

        public byte[] Bytes { get; } = bytes;

        public object? Value { get; set; }

        public bool Reading { get; set; }
    }
}
