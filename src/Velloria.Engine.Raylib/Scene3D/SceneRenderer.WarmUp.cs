using System.Numerics;
using Raylib_cs;
using Velloria.Engine.Scene3D;
using RL = Raylib_cs.Raylib;
using Color = Velloria.Engine.Color;
using Material = Velloria.Engine.Scene3D.Material;
using Mesh = Velloria.Engine.Scene3D.Mesh;

namespace Velloria.Engine.Raylib;

public sealed partial class SceneRenderer
{
    private bool _warmedUp;

    /// <summary>
    /// Draws one small triangle through each way meshes are drawn (the lit and the unlit shader; one-sided, double-sided
    /// and blended), into a small picture of its own, and scales that down as a supersampled camera's picture is. A
    /// software graphics driver compiles its code for each such way at its first use, which would otherwise fall into
    /// the first frame that shows a model; called while nothing waits on the main thread (the sign-in waiting for its
    /// server), it takes that out of that frame. Nothing of it is shown, and it leaves the layer as it was. Once per renderer.
    /// </summary>
    public void WarmUp()
    {
        if (_warmedUp || _disposed) return;
        _warmedUp = true;
        var mesh = new Mesh("warm-up")
        {
            Vertices = [new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uvs = [Vector2.Zero, Vector2.UnitX, Vector2.One],
            Colors = [Color.White, Color.White, Color.White],
            Triangles = [0, 1, 2],
        };
        if (!_meshes.TryGet(mesh, _frame, out var gpu)) return;
        var picture = RL.LoadRenderTexture(16, 16);
        var resolved = RL.LoadRenderTexture(8, 8);
        try
        {
            RL.BeginTextureMode(picture);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            RL.BeginMode3D(Placeholder);
            var eye = new Vector3(0f, 0f, 3f);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 4f, 1f, 0.1f, 10f)));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY)));
            _lit.SetScene(eye, -Vector3.UnitZ, false, _lightVectors, _lightColors, 0, Vector3.One, Vector3.One);
            foreach (var shader in (string[])[Material.LitShader, Material.UnlitShader])
            {
                DrawMesh(gpu, new Material(shader), Matrix4x4.Identity);
                DrawMesh(gpu, new Material(shader) { DoubleSided = true }, Matrix4x4.Identity);
            }
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
            foreach (var shader in (string[])[Material.LitShader, Material.UnlitShader])
                DrawMesh(gpu, new Material(shader) { Transparent = true }, Matrix4x4.Identity);
            RL.EndBlendMode();
            Rlgl.EnableDepthMask();
            RL.EndMode3D();
            RL.EndTextureMode();
            RL.BeginTextureMode(resolved);
            _resolver.Draw(picture.Texture, 8, 8, straight: false, replace: true);
            RL.EndTextureMode();
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            RL.UnloadRenderTexture(picture);
            RL.UnloadRenderTexture(resolved);
        }
    }
}
