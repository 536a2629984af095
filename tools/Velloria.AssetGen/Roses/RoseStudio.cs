using System.Numerics;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;
using Velloria.Engine.Raylib;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Timing;

namespace Velloria.AssetGen.Roses;

/// <summary>
/// The app's roses drawn by the desktop renderer in a hidden window: an engine that knows the app's
/// components, built-in resources and tables, so a rose is assembled from its genes exactly as the app
/// assembles it (<see cref="FlowerModule.AssembleFlower"/>), and lit by the main page's own camera and
/// lights, taken from the start scene. Frames are stepped on a clock of its own.
/// </summary>
internal sealed class RoseStudio : IDisposable
{
    /// <summary>The objects of the start scene that make the main page's 3D stage.</summary>
    private static readonly string[] StageObjects = ["Main Camera", "Key Light", "Fill Light", "Rim Light", "Ambient"];

    private readonly string _data = Path.Combine(Path.GetTempPath(), "velloria-studio-" + Guid.NewGuid().ToString("N"));
    private readonly RaylibBackend _backend;
    private readonly ManualClock _clock = new();

    public RoseStudio(int width, int height)
    {
        Width = width;
        Height = height;
        Context = new EngineContext(
            new EngineSetup { DataDir = _data, ProgramDir = AppContext.BaseDirectory, Clock = _clock, LogToConsole = false },
            AppLauncher.CreateComponentRegistry());
        EngineContext.Current = Context;
        _ = new AppSession(Context);
        _backend = new RaylibBackend(new RaylibWindowOptions { Width = width, Height = height, Hidden = true, Title = "Velloria rose studio" });
        _backend.Install(Context);
        Host = new HeadlessHost(Context, _clock, _backend);
        TableRegister.RegistAllTable(_ => { });
    }

    public int Width { get; }

    public int Height { get; }

    public EngineContext Context { get; }

    public World World => Context.World;

    public HeadlessHost Host { get; }

    /// <summary>Empties the scene.</summary>
    public void Clear()
    {
        World.ClearScene();
        Host.Step();
    }

    /// <summary>The main page's camera, key, fill and rim lights and ambient light, as the start scene places them.</summary>
    public Camera MainStage()
    {
        var scene = Context.Resources.LoadTemplate(AppLauncher.StartScenePath) ?? throw new InvalidOperationException("No start scene.");
        Camera? camera = null;
        foreach (var child in scene.Transform.Children)
        {
            if (Array.IndexOf(StageObjects, child.GameObject.Name) < 0) continue;
            var copy = World.Instantiate(child.GameObject);
            // The blur belongs to pages laid over the main page; the stage itself is sharp.
            foreach (var blur in copy.GetComponentsInChildren<PostBlur>()) blur.Enabled = false;
            camera ??= copy.GetComponent<Camera>();
        }
        return camera ?? throw new InvalidOperationException("The start scene has no main camera.");
    }

    /// <summary>A camera at <paramref name="eye"/> looking at <paramref name="target"/>, with the main page's lights.</summary>
    public Camera CloseUp(Vector3 eye, Vector3 target, float fieldOfView = 35f)
    {
        var camera = MainStage();
        camera.Transform.LocalPosition = eye;
        camera.Transform.LocalRotation = Look(target - eye);
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>
    /// The rose as the app assembles it, under a root at <paramref name="at"/>, its petals at their final pose;
    /// with <paramref name="backdrop"/> the glow the main page puts behind its bloom.
    /// </summary>
    public GameObject Rose(RoseData rose, Vector3 at = default, bool backdrop = false)
    {
        var root = new GameObject("Rose " + rose.id);
        root.Transform.LocalPosition = at;
        World.AddRoot(root);
        if (rose.feedingContinues == 0)
        {
            var seed = FlowerModule.CreateSeed(root.Transform);
            if (seed is not null) seed.Transform.LocalPosition = FlowerModule.SeedPosition;
        }
        else if (FlowerModule.Instance.AssembleFlower(rose, root.Transform) is not { } stem)
        {
            throw new InvalidOperationException("Rose " + rose.id + " has no stem.");
        }
        else if (backdrop)
        {
            FlowerModule.CreateBackdrop(root.Transform, stem, FlowerModule.PetalColorOf(rose.petalColor));
        }
        foreach (var animator in root.GetComponentsInChildren<Animator>()) animator.Snap();
        return root;
    }

    /// <summary>Runs frames until the picture of the window (or of <paramref name="texture"/>) is taken, and returns it.</summary>
    public CapturedFrame Capture(RenderTexture? texture = null)
    {
        var request = Context.Capture.Request(texture);
        if (!Host.StepUntil(() => request.IsDone, 10) || request.Frame is not { } frame)
            throw new InvalidOperationException("The renderer read no picture.");
        return frame;
    }

    public static Quaternion Look(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    public void Dispose()
    {
        Host.Shutdown();
        _backend.Dispose();
        Context.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
