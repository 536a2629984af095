using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Velloria.Engine.Logging;
using Velloria.Engine.Scene3D;
using RL = Raylib_cs.Raylib;
using Material = Velloria.Engine.Scene3D.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Draws the 3D scene of a world before the UI: every due camera (<see cref="Camera.IsDue"/>) in
/// drawing order, into the window's 3D layer or its target texture, cleared as it says; opaque meshes first,
/// then transparent ones farthest first, then particles. Cameras that clear are drawn supersampled and
/// scaled down (the one way edges are smoothed; the window is not multisampled); a camera with an enabled
/// <see cref="PostBlur"/> is drawn offscreen and shown blurred. Owns the mesh cache, the shaders, the scratch pictures
/// and the window's 3D layer; the target textures belong to the <see cref="RenderTargetCache"/>. A steady frame allocates nothing.
/// </summary>
/// <remarks>
/// What a camera shows is digested each frame (<see cref="DrawFingerprint"/>: the camera, the placement, mesh and
/// material versions of what it draws, its lights; live particles always count as a change). A camera that draws every
/// frame is drawn again only when its digest moved: the window's cameras together into the 3D layer, which the window
/// shows again as it is while nothing in it moves; a camera into a texture leaves the texture as it was. When the UI
/// covers the window (<c>windowCovered</c>) the window's cameras are not drawn at all.
/// </remarks>
public sealed class SceneRenderer : IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) =>
        a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);

    private static readonly Camera3D Placeholder = new(new Vector3(0, 0, 1), Vector3.Zero, Vector3.UnitY, 45f, Raylib_cs.CameraProjection.Perspective);

    private readonly RenderTargetCache _targets;
    private readonly TextureCache? _textures;
    private readonly MeshCache _meshes;
    private readonly ScratchTargets _scratch = new();
    private readonly PictureResolver _resolver = new();
    private readonly ParticlePainter _particles = new();
    private readonly MeshShader _lit;
    private readonly MeshShader _unlit;
    private readonly SceneRenderList _list = new();
    private readonly CameraDrawSet _set = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly Vector4[] _lightVectors = new Vector4[SceneRenderList.MaxLights];
    private readonly Vector4[] _lightColors = new Vector4[SceneRenderList.MaxLights];
    private readonly HashSet<string> _unknownShaders = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<Camera, StrongBox<ulong>> _textureDigests = new();
    private RenderTexture2D _layer;
    private bool _hasLayer;
    private bool _layerValid;
    private Color? _flatLayer;
    private ulong _layerDigest;
    private long _frame;
    private bool _disposed;

    /// <param name="textures">Where the pictures of textured materials are uploaded; without it materials draw untextured.</param>
    public SceneRenderer(RenderTargetCache targets, EngineLog? log = null, TextureCache? textures = null)
    {
        _targets = targets;
        _textures = textures;
        _meshes = new MeshCache();
        _lit = new MeshShader(SceneShaderCode.MeshVertex, SceneShaderCode.LitFragment, lit: true);
        _unlit = new MeshShader(SceneShaderCode.MeshVertex, SceneShaderCode.UnlitFragment, lit: false);
        Log = log;
    }

    /// <summary>Where problems are reported (meshes that cannot be drawn, unknown shaders).</summary>
    public EngineLog? Log
    {
        get => _meshes.Log;
        set
        {
            if (value is not null && value != _meshes.Log && !_lit.Compiled) value.Warning("The lit shader could not be compiled; meshes are drawn in flat colour.");
            _meshes.Log = value;
        }
    }

    /// <summary>Cameras that clear are drawn at this many times the picture's size and scaled down (smooth edges).</summary>
    public int Supersample { get; set; } = 2;

    /// <summary>
    /// The most pixels a supersampled picture may have; larger ones are drawn at a lower factor, down to
    /// <see cref="MinimumSupersample"/> (a large window is never drawn without smoothing its edges).
    /// </summary>
    public int SupersamplePixelBudget { get; set; } = 4_200_000;

    /// <summary>The least a camera that clears is supersampled by, whatever the budget: edges stay smooth at every window size.</summary>
    public const float MinimumSupersample = 1.5f;

    /// <summary>What was found in the last drawn frame.</summary>
    public SceneRenderList List => _list;

    public MeshCache Meshes => _meshes;

    public ScratchTargets Scratch => _scratch;

    /// <summary>False when the lit shader did not compile (meshes are then flat).</summary>
    public bool LitShaderCompiled => _lit.Compiled;

    /// <summary>Cameras drawn in the last frame.</summary>
    public int CamerasDrawn { get; private set; }

    /// <summary>What the window shows where no camera draws (the layer is cleared to it before the window's cameras).</summary>
    public Color WindowBackground { get; set; } = new(250 / 255f, 244 / 255f, 240 / 255f, 1f);

    /// <summary>Whether the last <see cref="Draw"/> drew the window's 3D layer anew.</summary>
    public bool LayerRedrawn { get; private set; }

    /// <summary>
    /// Draws the due cameras whose pictures changed (outside the window's drawing: everything goes to textures) and
    /// returns whether the window's 3D layer was drawn anew. <paramref name="windowCovered"/>: the UI hides the window,
    /// whose cameras are then left out.
    /// </summary>
    public bool Draw(World world, int windowWidth, int windowHeight, bool windowCovered = false)
    {
        _frame++;
        CamerasDrawn = 0;
        LayerRedrawn = false;
        _list.Build(world);
        var renderers = _list.Renderers;
        for (var i = 0; i < renderers.Count; i++) renderers[i].PrepareForDrawing();
        var cameras = _list.Cameras;

        // The window's cameras are drawn together, all of them again when any of them shows something new.
        var redrawWindow = false;
        if (windowCovered || windowWidth <= 0 || windowHeight <= 0) _layerValid = false;
        else
        {
            var digest = new DrawFingerprint();
            digest.Add(windowWidth);
            digest.Add(windowHeight);
            digest.Add(WindowBackground);
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.TargetTexture is not null || !camera.IsDue) continue;
                _list.Gather(camera, _set);
                Digest(ref digest, _set, windowWidth, windowHeight);
                if (!camera.RenderEveryFrame) digest.Add(_frame);
            }
            redrawWindow = !_layerValid || digest.Value != _layerDigest || !_hasLayer
                           || _layer.Texture.Width != windowWidth || _layer.Texture.Height != windowHeight;
            _layerDigest = digest.Value;
            if (redrawWindow)
            {
                EnsureLayer(windowWidth, windowHeight);
                RL.BeginTextureMode(_layer);
                RL.ClearBackground(UiRenderer.ToRl(WindowBackground));
                RL.EndTextureMode();
                _flatLayer = WindowBackground.A >= 1f ? WindowBackground : null;
                _layerValid = true;
                LayerRedrawn = true;
            }
        }

        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsDue) continue;
            if (camera.TargetTexture is null && !redrawWindow) continue;
            _list.Gather(camera, _set);
            if (!DrawCamera(_set, windowWidth, windowHeight)) continue;
            camera.MarkRendered();
            CamerasDrawn++;
        }
        _set.Clear();
        _meshes.Sweep(_frame);
        _scratch.Sweep(_frame);
        return redrawWindow;
    }

    /// <summary>Whether there is a 3D layer to show (the window's cameras have been drawn at least once).</summary>
    public bool HasLayer => _hasLayer;

    /// <summary>Shows the window's 3D layer in the window, replacing what is there.</summary>
    public void DrawLayer()
    {
        if (!_hasLayer) return;
        if (_flatLayer is { } flat)
        {
            // Only backgrounds were drawn: the window is cleared to the colour rather than copied from the layer.
            RL.ClearBackground(UiRenderer.ToRl(flat));
            return;
        }
        var t = _layer.Texture;
        _resolver.Draw(t, t.Width, t.Height, straight: false, replace: true);
    }

    /// <summary>The window's cameras are drawn again by the next <see cref="Draw"/>.</summary>
    public void Invalidate() => _layerValid = false;

    private void EnsureLayer(int w, int h)
    {
        if (_hasLayer && _layer.Texture.Width == w && _layer.Texture.Height == h) return;
        if (_hasLayer) RL.UnloadRenderTexture(_layer);
        _layer = RL.LoadRenderTexture(w, h);
        _hasLayer = true;
    }

    /// <summary>
    /// Whether a camera that draws every frame into a texture shows the same as when it last drew there (its texture
    /// then keeps its picture). Cameras drawn on request are always drawn.
    /// </summary>
    private bool TextureUnchanged(CameraDrawSet set, RenderTexture2D destination, int w, int h)
    {
        var camera = set.Camera!;
        var digest = new DrawFingerprint();
        Digest(ref digest, set, w, h);
        digest.Add((int)destination.Texture.Id);
        if (!_textureDigests.TryGetValue(camera, out var last))
        {
            last = new StrongBox<ulong>(~digest.Value);
            _textureDigests.Add(camera, last);
        }
        var unchanged = camera.RenderEveryFrame && !camera.RenderRequested && last.Value == digest.Value;
        last.Value = digest.Value;
        return unchanged;
    }

    /// <summary>Adds what a camera shows to a digest.</summary>
    private void Digest(ref DrawFingerprint d, CameraDrawSet set, int w, int h)
    {
        var camera = set.Camera!;
        d.AddIdentity(camera);
        d.Add(camera.Transform.LocalToWorld);
        d.Add((int)camera.Projection);
        d.Add(camera.FieldOfView);
        d.Add(camera.OrthographicSize);
        d.Add(camera.NearClip);
        d.Add(camera.FarClip);
        d.Add((int)camera.ClearFlags);
        d.Add(camera.BackgroundColor);
        d.Add(camera.CullingMask);
        d.Add(w);
        d.Add(h);
        d.Add(camera.ClearFlags == CameraClearFlags.SolidColor ? SupersampleFactor(w, h) : 1f);
        d.Add(set.Blur?.Strength ?? -1f);
        var renderers = set.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.MeshToDraw;
            d.AddIdentity(r);
            d.Add(r.Transform.LocalToWorld);
            d.AddIdentity(mesh);
            d.Add(mesh?.Version ?? 0);
            d.Add(r.SortingOrder);
            for (var m = 0; m < r.Materials.Count; m++)
            {
                var material = r.Materials[m];
                d.AddIdentity(material);
                if (material is null) continue;
                d.Add(material.Version);
                d.Add(material.Shader);
                d.Add(material.DoubleSided);
                d.Add(material.Transparent);
                d.AddIdentity(material.Texture);
                d.Add(material.Texture?.Version ?? 0);
            }
        }
        var lights = set.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            d.AddIdentity(l);
            d.Add((int)l.Type);
            d.Add(l.Transform.LocalToWorld);
            d.Add(l.Color);
            d.Add(l.Intensity);
            d.Add(l.Range);
        }
        if (set.Ambient is { } ambient)
        {
            d.Add(ambient.SkyColor);
            d.Add(ambient.GroundColor);
            d.Add(ambient.Intensity);
        }
        // Particles move every frame they live.
        if (set.Particles.Count > 0) d.Add(_frame);
    }

    private bool DrawCamera(CameraDrawSet set, int windowWidth, int windowHeight)
    {
        var camera = set.Camera!;
        RenderTexture2D destination;
        int w = windowWidth, h = windowHeight;
        if (camera.TargetTexture is { } texture)
        {
            if (!_targets.TryGet(texture, out destination)) return false;
            w = texture.Width;
            h = texture.Height;
            if (w <= 0 || h <= 0 || TextureUnchanged(set, destination, w, h)) return false;
        }
        else
        {
            if (w <= 0 || h <= 0 || !_hasLayer) return false;
            destination = _layer;
        }
        // Textures hold straight colour (the UI lays them on by their alpha); the window's layer premultiplied colour.
        var toTexture = camera.TargetTexture is not null;

        var clears = camera.ClearFlags == CameraClearFlags.SolidColor;
        var blur = set.Blur is { } b && _resolver.CanBlur ? b : null;
        var factor = clears ? SupersampleFactor(w, h) : 1f;
        if (blur is null && clears && set.Renderers.Count == 0 && set.Particles.Count == 0)
        {
            // Nothing in view (the start scene before the app has placed anything): the picture is the background
            // alone, cleared straight onto the destination with no offscreen picture to scale down.
            RL.BeginTextureMode(destination);
            Clear(camera, premultiplied: !toTexture);
            RL.EndTextureMode();
            if (!toTexture) _flatLayer = camera.BackgroundColor.A >= 1f ? camera.BackgroundColor : null;
            return true;
        }
        if (!toTexture) _flatLayer = null;
        if (blur is null && factor == 1f)
        {
            RL.BeginTextureMode(destination);
            Clear(camera, premultiplied: false);
            DrawScene(set, w, h);
            RL.EndTextureMode();
            return true;
        }

        // Offscreen, in premultiplied colour: cleared to the background (or to nothing), drawn, then
        // blurred and/or scaled down onto the destination, replacing it when the camera clears.
        var (sw, sh) = ((int)MathF.Round(w * factor), (int)MathF.Round(h * factor));
        var scratch = _scratch.Get(sw, sh, 0, _frame);
        RL.BeginTextureMode(scratch);
        if (clears) Clear(camera, premultiplied: true);
        else RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        DrawScene(set, sw, sh);
        RL.EndTextureMode();
        var result = blur is null ? scratch : _resolver.Blur(scratch, blur.Strength * factor, _scratch, _frame);
        // A whole factor of 2 is scaled down exactly by the bilinear lookup; any other is averaged over each
        // pixel's footprint.
        var filtered = blur is null && factor != 2f;
        RL.BeginTextureMode(destination);
        _resolver.Draw(result.Texture, w, h, straight: toTexture, replace: clears, filtered);
        RL.EndTextureMode();
        return true;
    }

    /// <summary>
    /// How many times larger a clearing camera's picture of <paramref name="w"/> × <paramref name="h"/> is drawn:
    /// <see cref="Supersample"/> while the picture keeps within the pixel budget and 4096 pixels a side, less for
    /// larger pictures, but never under <see cref="MinimumSupersample"/> unless the side limit forbids it.
    /// </summary>
    public float SupersampleFactor(int w, int h)
    {
        var wanted = Math.Clamp(Supersample, 1, 4);
        var sideLimit = 4096f / Math.Max(w, h);
        var budget = MathF.Sqrt(SupersamplePixelBudget / MathF.Max(1f, (float)w * h));
        var factor = MathF.Min(wanted, MathF.Min(budget, sideLimit));
        // Whole factors where the budget allows them; otherwise the most the budget allows, at least the minimum.
        if (factor >= 2f) factor = MathF.Floor(factor);
        else if (wanted > 1) factor = MathF.Min(MathF.Max(factor, MinimumSupersample), sideLimit);
        return MathF.Max(1f, factor);
    }

    private static void Clear(Camera camera, bool premultiplied)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                var c = camera.BackgroundColor;
                if (premultiplied) c = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                RL.ClearBackground(UiRenderer.ToRl(c));
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawScene(CameraDrawSet set, int width, int height)
    {
        var camera = set.Camera!;
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(width / (float)height);
        var rotation = camera.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var position = camera.Transform.Position;

        RL.BeginMode3D(Placeholder);
        // The engine's matrices act on row vectors; raylib's on column vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        SetLights(set, position, forward, camera.Projection == Velloria.Engine.Scene3D.CameraProjection.Orthographic);

        _transparent.Clear();
        var renderers = set.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.MeshToDraw;
            if (mesh is null || r.Materials.Count == 0 || !_meshes.TryGet(mesh, _frame, out var gpu)) continue;
            var world = r.Transform.LocalToWorld;
            for (var m = 0; m < r.Materials.Count; m++)
            {
                var material = r.Materials[m];
                if (material is null) continue;
                if (material.Transparent)
                {
                    var centre = Vector3.Transform(mesh.Bounds.Center, world);
                    _transparent.Add(new DrawItem(r, m, Vector3.Dot(centre - position, forward), gpu));
                    continue;
                }
                DrawMesh(gpu, material, world);
            }
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarthestFirst);
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
            for (var i = 0; i < _transparent.Count; i++)
            {
                var item = _transparent[i];
                DrawMesh(item.Gpu, item.Renderer.Materials[item.Material], item.Renderer.Transform.LocalToWorld);
            }
            RL.EndBlendMode();
            Rlgl.EnableDepthMask();
            _transparent.Clear();
        }

        _particles.Draw(set.Particles, right, up);
        RL.EndMode3D();
    }

    private void DrawMesh(RlMesh gpu, Material material, Matrix4x4 world)
    {
        var shader = ShaderFor(material);
        // A placement that mirrors (an odd number of negative scales) turns the winding round.
        var mirrored = world.GetDeterminant() < 0f;
        shader.SetMaterial(material, mirrored);
        if (material.Texture is { } picture && _textures is not null) shader.SetTexture(_textures.Get(picture));
        else shader.ClearTexture();
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullFront);
        RL.DrawMesh(gpu, shader.Material, Matrix4x4.Transpose(world));
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullBack);
    }

    private MeshShader ShaderFor(Material material)
    {
        var name = material.Shader;
        if (name == Material.LitShader) return _lit;
        if (name == Material.UnlitShader) return _unlit;
        if (_unknownShaders.Add(name)) Log?.Warning($"No shader named '{name}'; the lit shader is used.");
        return _lit;
    }

    private void SetLights(CameraDrawSet set, Vector3 viewPosition, Vector3 forward, bool orthographic)
    {
        var count = 0;
        var lights = set.Lights;
        for (var i = 0; i < lights.Count && count < SceneRenderList.MaxLights; i++)
        {
            var l = lights[i];
            _lightVectors[count] = l.Type == LightType.Directional ? new Vector4(l.Direction, 0f) : new Vector4(l.Transform.Position, 1f);
            _lightColors[count] = new Vector4(
                MeshShader.Linear(l.Color.R) * l.Intensity, MeshShader.Linear(l.Color.G) * l.Intensity,
                MeshShader.Linear(l.Color.B) * l.Intensity, MathF.Max(1e-3f, l.Range));
            count++;
        }
        var ambient = set.Ambient;
        var sky = ambient?.SkyColor ?? AmbientLight.DefaultSky;
        var ground = ambient?.GroundColor ?? AmbientLight.DefaultGround;
        var k = ambient?.Intensity ?? 1f;
        _lit.SetScene(viewPosition, forward, orthographic, _lightVectors, _lightColors, count,
            new Vector3(MeshShader.Linear(sky.R), MeshShader.Linear(sky.G), MeshShader.Linear(sky.B)) * k,
            new Vector3(MeshShader.Linear(ground.R), MeshShader.Linear(ground.G), MeshShader.Linear(ground.B)) * k);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshes.Dispose();
        _scratch.Dispose();
        if (_hasLayer) RL.UnloadRenderTexture(_layer);
        _hasLayer = false;
        _resolver.Dispose();
        _particles.Dispose();
        _lit.Dispose();
        _unlit.Dispose();
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, int Material, float Distance, RlMesh Gpu);
}
