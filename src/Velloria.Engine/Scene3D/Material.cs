using Velloria.Engine.Resources;
using Velloria.Engine.Templates;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// How a mesh is shaded: a shader name and named colour and number properties. Each copy of an
/// object gets its own materials, so an instance's colour can be changed without touching the template.
/// The lit shader reads <see cref="BaseColor"/> (multiplied with the vertex colours) and the optional
/// properties listed in docs/engine-3d.md.
/// </summary>
public sealed class Material : ICopiedPerInstance
{
    /// <summary>Soft diffuse, rim light and sheen; the default.</summary>
    public const string LitShader = "Lit";

    /// <summary>Vertex colour × base colour, no lighting.</summary>
    public const string UnlitShader = "Unlit";

    /// <summary>The base colour property (the petal colour of a rose).</summary>
    public const string BaseColor = "_Base_col";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private System.Numerics.Vector2 _mainTextureOffset;

    public Material(string shader = LitShader) => Shader = shader;

    public string Shader { get; set; }

    /// <summary>Both faces of each triangle are drawn and lit (petals, leaves).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Drawn after the opaque meshes, blended by alpha, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>A picture laid over the mesh by its texture coordinates (multiplied with the colours); none: plain colour.</summary>
    public TextureAsset? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            Version++;
        }
    }

    private TextureAsset? _texture;

    /// <summary>Goes up with every property change (caches of derived values may watch it).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Shift of the texture coordinates at which <see cref="Texture"/> is read, in picture widths and
    /// heights (a scrolling texture moves it each frame; the picture repeats).
    /// </summary>
    public System.Numerics.Vector2 MainTextureOffset
    {
        get => _mainTextureOffset;
        set
        {
            _mainTextureOffset = value;
            Version++;
        }
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour of the property, or white when it has none.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>The number of the property, or <paramref name="fallback"/> when it has none.</summary>
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var f) ? f : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public Material Copy()
    {
        var m = new Material(Shader) { DoubleSided = DoubleSided, Transparent = Transparent, _mainTextureOffset = _mainTextureOffset, Texture = Texture };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }

    object ICopiedPerInstance.CopyForInstance() => Copy();
}
