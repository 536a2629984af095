using System.Numerics;
using Raylib_cs;
using Velloria.Engine.Scene3D;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Velloria.Engine.Raylib;

/// <summary>
/// One shader for meshes (lit or unlit) with its uniform locations looked up once, and the raylib
/// material meshes are drawn with. Owns both; when the driver cannot compile the code it falls back
/// to raylib's default shader (flat colour), and <see cref="Compiled"/> is false.
/// </summary>
public sealed unsafe class MeshShader : IDisposable
{
    private readonly int _baseColor, _viewPos, _viewForward, _lightCount, _lightVector, _lightColor, _sky, _ground, _rim, _surface, _surface2, _emission, _uvOffset;
    private RlMaterial _material;
    private readonly Texture2D _white;
    private bool _disposed;

    public MeshShader(string vertexCode, string fragmentCode, bool lit)
    {
        Lit = lit;
        Compiled = ShaderLoader.TryLoad(vertexCode, fragmentCode, out var shader);
        _material = RL.LoadMaterialDefault();
        _white = _material.Maps[0].Texture;
        if (!Compiled) return;
        _material.Shader = shader;
        _baseColor = RL.GetShaderLocation(shader, "baseColor");
        _uvOffset = RL.GetShaderLocation(shader, "uvOffset");
        _viewPos = RL.GetShaderLocation(shader, "viewPos");
        _viewForward = RL.GetShaderLocation(shader, "viewForward");
        _lightCount = RL.GetShaderLocation(shader, "lightCount");
        _lightVector = RL.GetShaderLocation(shader, "lightVector");
        _lightColor = RL.GetShaderLocation(shader, "lightColor");
        _sky = RL.GetShaderLocation(shader, "skyColor");
        _ground = RL.GetShaderLocation(shader, "groundColor");
        _rim = RL.GetShaderLocation(shader, "rimColor");
        _surface = RL.GetShaderLocation(shader, "surface");
        _emission = RL.GetShaderLocation(shader, "emission");
        _surface2 = RL.GetShaderLocation(shader, "surface2");
    }

    /// <summary>False when the code did not compile and meshes are drawn with raylib's default shader.</summary>
    public bool Compiled { get; }

    public bool Lit { get; }

    public RlMaterial Material => _material;

    private Shader Shader => _material.Shader;

    /// <summary>The camera and the light of what is drawn next (once per camera).</summary>
    public void SetScene(Vector3 viewPosition, Vector3 viewForward, bool orthographic, ReadOnlySpan<Vector4> lightVectors,
        ReadOnlySpan<Vector4> lightColors, int lightCount, Vector3 sky, Vector3 ground)
    {
        if (!Compiled || !Lit) return;
        RL.SetShaderValue(Shader, _viewPos, new Vector4(viewPosition, orthographic ? 1f : 0f), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, _viewForward, viewForward, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _lightCount, lightCount, ShaderUniformDataType.Int);
        if (lightCount > 0)
        {
            fixed (Vector4* vectors = lightVectors)
            fixed (Vector4* colours = lightColors)
            {
                RL.SetShaderValueV(Shader, _lightVector, vectors, ShaderUniformDataType.Vec4, lightCount);
                RL.SetShaderValueV(Shader, _lightColor, colours, ShaderUniformDataType.Vec4, lightCount);
            }
        }
        RL.SetShaderValue(Shader, _sky, sky, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _ground, ground, ShaderUniformDataType.Vec3);
    }

    /// <summary>The material's properties, before its mesh is drawn; <paramref name="mirrored"/> for an object whose placement mirrors it.</summary>
    public void SetMaterial(Velloria.Engine.Scene3D.Material material, bool mirrored)
    {
        var c = material.GetColor(Velloria.Engine.Scene3D.Material.BaseColor);
        if (!Compiled)
        {
            _material.Maps[0].Color = UiRenderer.ToRl(c);
            return;
        }
        RL.SetShaderValue(Shader, _baseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, _uvOffset, material.MainTextureOffset, ShaderUniformDataType.Vec2);
        if (!Lit) return;
        var rim = material.TryGetColor("_Rim_col", out var rc) ? rc : new Color(1f, 0.94f, 0.9f);
        RL.SetShaderValue(Shader, _rim, new Vector4(Linear(rim.R), Linear(rim.G), Linear(rim.B), material.GetFloat("_Rim", 0.35f)), ShaderUniformDataType.Vec4);
        var surface = new Vector4(material.GetFloat("_Sheen", 0.25f), material.GetFloat("_Gloss", 24f),
            Math.Clamp(material.GetFloat("_Wrap", 0.4f), 0f, 1f), material.GetFloat("_Translucency", 0.3f));
        RL.SetShaderValue(Shader, _surface, surface, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, _emission, material.GetFloat("_Emission", 0f), ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, _surface2, new Vector4(Math.Clamp(material.GetFloat("_Back_shade", 0.7f), 0f, 1f), mirrored ? -1f : 1f, 0f, 0f), ShaderUniformDataType.Vec4);
    }

    /// <summary>The picture the next mesh is drawn with (sampled by its texture coordinates).</summary>
    public void SetTexture(Texture2D texture) => _material.Maps[0].Texture = texture;

    /// <summary>The next mesh is drawn without a picture (plain white, so the colours show as they are).</summary>
    public void ClearTexture() => _material.Maps[0].Texture = _white;

    /// <summary>A display colour channel in linear light.</summary>
    public static float Linear(float c) => MathF.Pow(Math.Clamp(c, 0f, 1f), 2.2f);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Unloading the material unloads its shader as well (unless it is the default one).
        // The picture in use belongs to the texture cache; the material lets go of it first.
        _material.Maps[0].Texture = _white;
        RL.UnloadMaterial(_material);
    }
}
