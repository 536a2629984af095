using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Draws rounded rectangles with a small signed-distance shader: one quad per shape, the corner
/// curve and the outline computed per pixel, so edges are smooth at every size and scale. Fill
/// (a vertical gradient when asked) and outline are blended in the shader. Owns the shader; when
/// the graphics driver cannot compile it, falls back to the built-in rounded rectangle drawing.
/// </summary>
public sealed class ShapePainter : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 local;
        void main()
        {
            local = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // local: the pixel's offset from the rectangle's centre (pixels). Coverage is taken from the
    // distance to the rounded edge over one pixel; the outline is the band of its width inside the edge.
    private const string FragmentCode = """
        #version 330
        in vec2 local;
        uniform vec2 halfSize;
        uniform float radius;
        uniform float outlineWidth;
        uniform vec4 fillTop;
        uniform vec4 fillBottom;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            vec2 q = abs(local) - halfSize + vec2(radius);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float cover = clamp(0.5 - d, 0.0, 1.0);
            float inner = outlineWidth > 0.0 ? clamp(0.5 - (d + outlineWidth), 0.0, 1.0) : cover;
            float t = clamp(local.y / (2.0 * halfSize.y) + 0.5, 0.0, 1.0);
            vec4 fill = mix(fillTop, fillBottom, t);
            float fa = fill.a * inner;
            float la = outlineColor.a * max(cover - inner, 0.0);
            float a = fa + la;
            if (a <= 0.0) discard;
            finalColor = vec4((fill.rgb * fa + outlineColor.rgb * la) / a, a);
        }
        """;

    private readonly Shader _shader;
    private readonly bool _hasShader;
    private readonly int _halfSize, _radius, _outlineWidth, _fillTop, _fillBottom, _outlineColor;
    private bool _disposed;

    public ShapePainter()
    {
        _hasShader = ShaderLoader.TryLoad(VertexCode, FragmentCode, out _shader);
        if (!_hasShader) return;
        _halfSize = RL.GetShaderLocation(_shader, "halfSize");
        _radius = RL.GetShaderLocation(_shader, "radius");
        _outlineWidth = RL.GetShaderLocation(_shader, "outlineWidth");
        _fillTop = RL.GetShaderLocation(_shader, "fillTop");
        _fillBottom = RL.GetShaderLocation(_shader, "fillBottom");
        _outlineColor = RL.GetShaderLocation(_shader, "outlineColor");
    }

    /// <summary>True when shapes are drawn with the distance shader (false: the built-in fallback).</summary>
    public bool UsesShader => _hasShader;

    /// <summary>
    /// Draws a rounded rectangle (window pixels). <paramref name="top"/> and <paramref name="bottom"/>
    /// are the fill at the top and bottom edges; the outline lies inside the rectangle.
    /// </summary>
    public void Draw(Rectangle rect, float radius, Color top, Color bottom, Color outline, float outlineWidth)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        outlineWidth = outline.A > 0 ? MathF.Max(0f, outlineWidth) : 0f;
        if (!_hasShader)
        {
            DrawFallback(rect, radius, top, outline, outlineWidth);
            return;
        }
        var half = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        RL.BeginShaderMode(_shader);
        RL.SetShaderValue(_shader, _halfSize, half, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _radius, radius, ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _outlineWidth, outlineWidth, ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _fillTop, ToVector(top), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _fillBottom, ToVector(bottom), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _outlineColor, ToVector(outline), ShaderUniformDataType.Vec4);
        // One pixel of margin all round, so the smoothed edge is not cut by the quad.
        float x0 = rect.X - 1, y0 = rect.Y - 1, x1 = rect.X + rect.Width + 1, y1 = rect.Y + rect.Height + 1;
        float hx = half.X + 1, hy = half.Y + 1;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(-hx, -hy);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(-hx, hy);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(hx, hy);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(hx, -hy);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        RL.EndShaderMode();
    }

    private static void DrawFallback(Rectangle rect, float radius, Color fill, Color outline, float outlineWidth)
    {
        var shortSide = MathF.Min(rect.Width, rect.Height);
        var roundness = shortSide > 0 ? radius * 2f / shortSide : 0f;
        var segments = Math.Clamp((int)(radius * 0.5f), 4, 32);
        RL.DrawRectangleRounded(rect, roundness, segments, ToRl(fill));
        if (outlineWidth > 0) RL.DrawRectangleRoundedLinesEx(rect, roundness, segments, outlineWidth, ToRl(outline));
    }

    private static Vector4 ToVector(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    private static RlColor ToRl(Color c) => UiRenderer.ToRl(c);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasShader) RL.UnloadShader(_shader);
    }
}
