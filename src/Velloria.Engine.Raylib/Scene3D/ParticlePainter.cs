/*
 * Builds one soft-dot texture up front, then draws each visible particle as a quad of it, tinted
 * with the particle's colour. Draw changes the depth mask and culling for the whole run and sets
 * the blend mode per effect, restoring them afterwards. Because quads are batched, the order of
 * flushes and state changes matters.
 */
using System.Numerics;
using Raylib_cs;
using Velloria.Engine.Scene3D;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Draws particle effects as soft round billboards facing the camera, from a generated soft-dot
/// picture, added (glow) or blended by alpha, without writing depth. Owns the picture.
/// </summary>
public sealed class ParticlePainter : IDisposable
{
    private const int DotSize = 64;

    private readonly Texture2D _dot;
    private bool _disposed;

    public ParticlePainter()
    {
        var image = RL.GenImageColor(DotSize, DotSize, new Raylib_cs.Color(255, 255, 255, 0));
        var half = DotSize / 2f;
        for (var y = 0; y < DotSize; y++)
        {
            for (var x = 0; x < DotSize; x++)
            {
                // Offsets are taken at pixel centres and scaled so the edge lies at 1: x = 0 gives
                // -0.984 and x = 63 gives 0.984, which keeps the dot symmetric.
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var r2 = dx * dx + dy * dy;
                // A bright core fading smoothly to nothing at the edge.
                var fall = MathF.Max(0f, 1f - r2);
                // Alpha is near 1 in the middle and 0 from r2 = 1 outwards. At r2 = 0.5 it is 0.25
                // * 0.438, about 0.109, stored as 28.
                var a = fall * fall * (0.35f + 0.65f * MathF.Exp(-r2 * 4f));
                RL.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(a * 255f + 0.5f, 0f, 255f)));
            }
        }
        // Mip levels made on the CPU: a software graphics driver makes them slowly.
        RL.ImageMipmaps(ref image);
        _dot = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(_dot, TextureFilter.Trilinear);
    }

    /// <summary>Draws the effects' particles; the 3D matrices of the camera are set.</summary>
    public void Draw(List<ParticleEffect> effects, Vector3 cameraRight, Vector3 cameraUp)
    {
        if (effects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Depth writes are off so that overlapping particles do not cut each other out. Earlier
        // queued geometry was flushed just above, as it would otherwise be drawn with this state.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            var particles = effect.Particles;
            if (particles.Length == 0) continue;
            RL.BeginBlendMode(effect.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var world = effect.Transform.LocalToWorld;
            var s = effect.Transform.LossyScale;
            // A quad has a single size, so uneven scale is averaged without signs: (2, 2, -5)
            // gives 3.
            var scale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var size = effect.SizeOf(p) * scale;
                if (size <= 0f) continue;
                var c = UiRenderer.ToRl(effect.ColorOf(p));
                if (c.A == 0) continue;
                var centre = Vector3.Transform(p.Position, world);
                var r = cameraRight * (size * 0.5f);
                var u = cameraUp * (size * 0.5f);
                // Makes room for all four vertices first, so a full batch is flushed between quads
                // and not inside one.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(_dot.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(centre - r + u, 0f, 0f);
                Vertex(centre - r - u, 0f, 1f);
                Vertex(centre + r - u, 1f, 1f);
                Vertex(centre + r + u, 1f, 0f);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            RL.EndBlendMode();
        }
        // The queued quads must be drawn before culling and depth writes come back on, or they
        // would be drawn with the restored state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.UnloadTexture(_dot);
    }
}
