using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>Compiles our GLSL shaders; a shader that fails falls back to raylib's default one.</summary>
internal static class ShaderLoader
{
    /// <summary>Compiles the two stages; false when they did not compile and <paramref name="shader"/> is the default shader.</summary>
    public static bool TryLoad(string vertexCode, string fragmentCode, out Shader shader)
    {
        shader = RL.LoadShaderFromMemory(vertexCode, fragmentCode);
        return shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
    }
}
