using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Moves offscreen pictures of the 3D pass to where they are shown: blurred (a separable Gaussian at
/// half size, in two passes) or not, scaled down (supersampling), copied over the destination or laid
/// on it. Offscreen pictures hold premultiplied colour. Owns its shaders; without them it copies plainly.
/// </summary>
public sealed class PictureResolver : IDisposable
{
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    private readonly Shader _blur;
    private readonly Shader _resolve;
    private readonly bool _hasBlur;
    private readonly bool _hasResolve;
    private readonly int _direction;
    private readonly int _straight;
    private readonly int _spread;
    private bool _disposed;

    public PictureResolver()
    {
        _hasBlur = ShaderLoader.TryLoad(SceneShaderCode.QuadVertex, SceneShaderCode.BlurFragment, out _blur);
        if (_hasBlur) _direction = RL.GetShaderLocation(_blur, "direction");
        _hasResolve = ShaderLoader.TryLoad(SceneShaderCode.QuadVertex, SceneShaderCode.ResolveFragment, out _resolve);
        if (_hasResolve)
        {
            _straight = RL.GetShaderLocation(_resolve, "straight");
            _spread = RL.GetShaderLocation(_resolve, "spread");
        }
    }

    public bool CanBlur => _hasBlur;

    /// <summary>
    /// Blurs <paramref name="source"/> by <paramref name="radius"/> pixels (of the source), leaving the
    /// result in the returned scratch picture: the source is halved (each time averaging 2 × 2 pixels)
    /// until the blur is a few texels wide there, then blurred there by separable Gaussian passes whose
    /// taps stay close enough together to leave no bands.
    /// </summary>
    public RenderTexture2D Blur(RenderTexture2D source, float radius, ScratchTargets scratch, long frame)
    {
        const float tapSigma = 1.63f; // the spread of one nine-tap pass, in tap spacings
        var sigma = MathF.Max(0.5f, radius * 0.5f);
        var level = 1;
        while (level < 4 && sigma / (1 << level) > 2.5f) level++;
        var current = source;
        for (var l = 1; l <= level; l++)
        {
            var next = scratch.Get(Math.Max(1, source.Texture.Width >> l), Math.Max(1, source.Texture.Height >> l), 10 + l * 2, frame);
            Copy(current, next, straight: false);
            current = next;
        }
        if (!_hasBlur) return current;
        var w = current.Texture.Width;
        var h = current.Texture.Height;
        var other = scratch.Get(w, h, 11 + level * 2, frame);
        var texels = sigma / (1 << level);
        var passes = Math.Max(1, (int)MathF.Ceiling(MathF.Pow(texels / (tapSigma * 1.2f), 2f)));
        var spacing = texels / (tapSigma * MathF.Sqrt(passes));
        for (var i = 0; i < passes; i++)
        {
            Pass(current, other, new Vector2(spacing / w, 0f));
            Pass(other, current, new Vector2(0f, spacing / h));
        }
        return current;
    }

    /// <summary>Replaces <paramref name="destination"/>'s pixels by the source's, scaled to fit.</summary>
    public void Copy(RenderTexture2D source, RenderTexture2D destination, bool straight)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(destination);
        Draw(source.Texture, destination.Texture.Width, destination.Texture.Height, straight, replace: true);
        RL.EndTextureMode();
    }

    /// <summary>
    /// Draws the source over the current target (the window, or a texture being drawn) of the given size:
    /// laid over what is there by its alpha, or replacing it. <paramref name="filtered"/> averages each target
    /// pixel over its whole footprint in the source (four lookups), for a source of any larger size.
    /// </summary>
    public void Draw(Texture2D source, int width, int height, bool straight, bool replace, bool filtered = false)
    {
        Rlgl.DrawRenderBatchActive();
        if (replace)
        {
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            RL.BeginBlendMode(BlendMode.Custom);
        }
        else
        {
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        }
        if (_hasResolve)
        {
            RL.BeginShaderMode(_resolve);
            RL.SetShaderValue(_resolve, _straight, straight ? 1f : 0f, ShaderUniformDataType.Float);
            var spread = filtered ? new Vector2(0.25f / Math.Max(width, 1), 0.25f / Math.Max(height, 1)) : Vector2.Zero;
            RL.SetShaderValue(_resolve, _spread, spread, ShaderUniformDataType.Vec2);
        }
        // Render textures are stored bottom-up; a negative source height draws them upright.
        RL.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        if (_hasResolve) RL.EndShaderMode();
        RL.EndBlendMode();
    }

    private void Pass(RenderTexture2D from, RenderTexture2D to, Vector2 direction)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(to);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.Custom);
        RL.BeginShaderMode(_blur);
        RL.SetShaderValue(_blur, _direction, direction, ShaderUniformDataType.Vec2);
        RL.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        RL.EndShaderMode();
        RL.EndBlendMode();
        RL.EndTextureMode();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasBlur) RL.UnloadShader(_blur);
        if (_hasResolve) RL.UnloadShader(_resolve);
    }
}
