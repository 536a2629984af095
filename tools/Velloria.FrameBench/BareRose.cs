using System.Numerics;
using Raylib_cs;
using Velloria.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Velloria.FrameBench;

/// <summary>
/// A bare raylib window, no engine and no UI, drawing the page-work mode's rose as one lit mesh of the same
/// triangles (the engine's lit shader, the main page's key and fill light) with the main camera, its edges
/// smoothed as <see cref="Smoothing"/> says: not at all, by the window's 4× multisampling, or by drawing into a
/// picture twice the window's size and scaling it down. Owns the window and what it loads.
/// </summary>
internal sealed unsafe class BareRose : IDisposable
{
    private static readonly Color Background = new(0x2A, 0x0B, 0x1E, 0xFF);

    private readonly int _width;
    private readonly int _height;
    private readonly bool _supersampled;
    private readonly Mesh _mesh;
    private readonly Material _material;
    private readonly Camera3D _camera;
    private readonly RenderTexture2D _target;

    public BareRose(BenchOptions options, string geometryPath, Smoothing smoothing, string title)
    {
        (_width, _height) = (options.Width, options.Height);
        _supersampled = smoothing == Smoothing.Supersampled;
        var (eye, forward, up, fov, positions, normals) = Geometry.Read(geometryPath);
        Triangles = positions.Length / 3;
        BareWindow.Open(options, title, smoothing == Smoothing.Multisampled);

        var mesh = new Mesh(positions.Length, positions.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        for (var i = 0; i < positions.Length; i++)
        {
            mesh.Vertices[i * 3] = positions[i].X; mesh.Vertices[i * 3 + 1] = positions[i].Y; mesh.Vertices[i * 3 + 2] = positions[i].Z;
            mesh.Normals[i * 3] = normals[i].X; mesh.Normals[i * 3 + 1] = normals[i].Y; mesh.Normals[i * 3 + 2] = normals[i].Z;
            mesh.Colors[i * 4] = 215; mesh.Colors[i * 4 + 1] = 38; mesh.Colors[i * 4 + 2] = 61; mesh.Colors[i * 4 + 3] = 255;
        }
        // The engine's front faces wind the other way on screen; the engine turns them on upload, so does this.
        for (var i = 0; i + 2 < positions.Length; i += 3)
            for (var c = 0; c < 3; c++)
            {
                (mesh.Vertices[(i + 1) * 3 + c], mesh.Vertices[(i + 2) * 3 + c]) = (mesh.Vertices[(i + 2) * 3 + c], mesh.Vertices[(i + 1) * 3 + c]);
                (mesh.Normals[(i + 1) * 3 + c], mesh.Normals[(i + 2) * 3 + c]) = (mesh.Normals[(i + 2) * 3 + c], mesh.Normals[(i + 1) * 3 + c]);
            }
        RL.UploadMesh(ref mesh, false);
        _mesh = mesh;

        var shader = RL.LoadShaderFromMemory(SceneShaderCode.MeshVertex, SceneShaderCode.LitFragment);
        _material = RL.LoadMaterialDefault();
        _material.Shader = shader;
        SetLights(shader, eye, forward);
        _camera = new Camera3D(eye, eye + forward, up, fov, CameraProjection.Perspective);
        if (_supersampled)
        {
            _target = RL.LoadRenderTexture(_width * 2, _height * 2);
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
    }

    public int Triangles { get; }

    /// <summary>Draws and shows one frame.</summary>
    public void Frame()
    {
        RL.BeginDrawing();
        if (_supersampled)
        {
            RL.BeginTextureMode(_target);
            Scene();
            RL.EndTextureMode();
            RL.ClearBackground(Background);
            RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height),
                new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, Color.White);
        }
        else
        {
            Scene();
        }
        RL.EndDrawing();
    }

    private void Scene()
    {
        RL.ClearBackground(Background);
        RL.BeginMode3D(_camera);
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(_mesh, _material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    public void Dispose()
    {
        if (_supersampled) RL.UnloadRenderTexture(_target);
        RL.UnloadMaterial(_material);
        RL.UnloadMesh(_mesh);
        RL.CloseWindow();
    }

    /// <summary>The lit shader's scene values: the main page's key and fill light and its ambient light, and the petals' surface.</summary>
    private static void SetLights(Shader shader, Vector3 eye, Vector3 forward)
    {
        static float L(float c) => MathF.Pow(c, 2.2f);
        void Set<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged => RL.SetShaderValue(shader, RL.GetShaderLocation(shader, name), value, type);
        Set("baseColor", new Vector4(1, 1, 1, 1), ShaderUniformDataType.Vec4);
        Set("uvOffset", Vector2.Zero, ShaderUniformDataType.Vec2);
        Set("viewPos", new Vector4(eye, 0f), ShaderUniformDataType.Vec4);
        Set("viewForward", forward, ShaderUniformDataType.Vec3);
        Set("lightCount", 2, ShaderUniformDataType.Int);
        var vectors = new[] { new Vector4(Vector3.Normalize(new Vector3(0.55f, -0.7f, 0.45f)), 0f), new Vector4(Vector3.Normalize(new Vector3(-0.6f, -0.3f, -0.7f)), 0f) };
        var colours = new[] { new Vector4(L(1f) * 1.45f, L(0.95f) * 1.45f, L(0.9f) * 1.45f, 1f), new Vector4(L(0.9f) * 0.35f, L(0.93f) * 0.35f, 0.35f, 1f) };
        fixed (Vector4* v = vectors) RL.SetShaderValueV(shader, RL.GetShaderLocation(shader, "lightVector"), v, ShaderUniformDataType.Vec4, 2);
        fixed (Vector4* c = colours) RL.SetShaderValueV(shader, RL.GetShaderLocation(shader, "lightColor"), c, ShaderUniformDataType.Vec4, 2);
        Set("skyColor", new Vector3(L(1f), L(0.945f), L(0.918f)) * 0.5f, ShaderUniformDataType.Vec3);
        Set("groundColor", new Vector3(L(0.353f), L(0.227f), L(0.267f)) * 0.5f, ShaderUniformDataType.Vec3);
        Set("rimColor", new Vector4(1f, 0.9f, 0.85f, 0.35f), ShaderUniformDataType.Vec4);
        Set("surface", new Vector4(0.22f, 14f, 0.55f, 0.45f), ShaderUniformDataType.Vec4);
        Set("emission", 0f, ShaderUniformDataType.Float);
        Set("surface2", new Vector4(0.6f, 1f, 0f, 0f), ShaderUniformDataType.Vec4);
    }
}
