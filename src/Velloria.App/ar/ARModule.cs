using System;
using System.Collections;
using System.IO;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Resources;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Ar;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;
using Velloria.Engine.Routines;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Ar;

/// <summary>
/// The AR module: it owns the AR scene of the AR screen, an AR camera and an image target made from
/// the built-in resources "AR/ARCamera" and "AR/ImageTarget" under the scene's AR root, with the
/// current rose built on the target's anchor. The camera's tracking behaviour shows the rose only
/// while the printed card is in view. The AR camera films with the camera the AR settings choose
/// (<see cref="ARCameraSettings"/>), through the platform's cameras; without one, or when it cannot
/// be opened, the AR view shows its simulated room and <see cref="CameraNote"/> says why.
/// </summary>
public sealed class ARModule : GameModule
{
    /// <summary>The AR camera: its tracking behaviour (off until switched on), the view camera as its first child.</summary>
    public const string ARCameraPath = "AR/ARCamera";

    /// <summary>The image target: the printed card; its first child is the anchor of the rose.</summary>
    public const string ImageTargetPath = "AR/ImageTarget";

    /// <summary>Captures are named after the rose: this prefix, then the rose id.</summary>
    public const string CaptureNamePrefix = "Rose";

    /// <summary>Captures are PNG pictures.</summary>
    public const string CaptureExtension = ".png";

    private const string LayerName = "AR";

    public GameObject? ARCamera;

    public GameObject? Imagetarge;

    /// <summary>The stem (root part) of the rose built on the target.</summary>
    public GameObject? currentShowFlowerObj;

    private readonly FlowerModule _roses;
    private string? _startFailure;
    private CameraFeedState? _noteState;
    private string? _noteFailure;
    private string? _note;

    internal ARModule(FlowerModule roses) => _roses = roses;

    public static ARModule Instance => AppSession.Current.ArModule;

    /// <summary>The camera chosen on the command line for this run; null: the AR settings decide.</summary>
    public CameraChoice? CommandLineCamera { get; set; }

    /// <summary>The camera feed the AR scene films with; none for the simulated room.</summary>
    public ICameraFeed? CameraFeed { get; private set; }

    /// <summary>Whether the AR view shows a camera's pictures (rather than the simulated room).</summary>
    public bool IsFilming => Exists(ARCamera) && ARCamera!.GetComponent<TrackingCamera>() is { Feed: not null };

    /// <summary>Where the installed package keeps its data, as the engine names it; nothing is written there.</summary>
    public static string PathURL => "jar:file://" + (EngineContext.Current?.Folders.StreamingDataPath ?? string.Empty) + "!/assets/";

    public override GameModule Init() => this;

    /// <summary>
    /// Builds the AR scene for the current rose: the AR camera and the image target under the AR root,
    /// the rose's full model on the target's anchor (also for a rose that is still a seed), the
    /// full-bloom ornament from a streak of 100, and tracking switched on. Without a current rose
    /// nothing is made.
    /// </summary>
    public void ShowARFlower()
    {
        if (Exists(currentShowFlowerObj)) currentShowFlowerObj!.Destroy();
        currentShowFlowerObj = null;
        var rose = _roses.GetFlowerInfoByID(_roses.currentFlowerId);
        if (rose is null) return;

        // One AR scene at a time: what an earlier show left is replaced.
        StopCamera();
        if (Exists(ARCamera)) ARCamera!.Destroy();
        if (Exists(Imagetarge)) Imagetarge!.Destroy();
        ARCamera = Place(ARCameraPath);
        Imagetarge = Place(ImageTargetPath);

        if (Imagetarge is not null)
        {
            var anchor = Imagetarge.GetComponent<ImageTarget>()?.Anchor ?? Imagetarge;
            var stem = _roses.AssembleFlower(rose, anchor.Transform);
            if (stem is null)
                GameDebug.LogError("Rose " + rose.id + " has no stem; nothing stands on the AR card");
            else
            {
                currentShowFlowerObj = stem;
                if (rose.feedingContinues >= FlowerModule.FullBloomStreak &&
                    ResourceManager.Instance.GetResourceById(FlowerModule.FullBloomResId, FlowerModule.PetalAnchor(stem)) is null)
                    GameDebug.LogError("Rose " + rose.id + ": the full-bloom ornament (resource " + FlowerModule.FullBloomResId + ") holds no object");
                SetLayer(stem, RenderLayers.NameToLayer(LayerName));
            }
        }

        if (ARCamera?.GetComponent<TrackingCamera>() is { } tracking)
        {
            tracking.Enabled = true;
            StartCamera(tracking);
        }
        else if (ARCamera is not null) GameDebug.LogError(ARCameraPath + " has no " + nameof(TrackingCamera) + "; nothing is tracked");
    }

    /// <summary>
    /// What the AR screen should say about the camera: that it is starting, or why the simulated room
    /// is shown although a camera was chosen; null while it films, or when no camera was chosen. The
    /// text is made again only when the camera's state changes.
    /// </summary>
    public string? CameraNote
    {
        get
        {
            var failure = (Exists(ARCamera) ? ARCamera!.GetComponent<TrackingCamera>()?.FeedFailure : null) ?? _startFailure;
            var state = CameraFeed?.State;
            if (state == _noteState && ReferenceEquals(failure, _noteFailure)) return _note;
            _noteState = state;
            _noteFailure = failure;
            _note = failure is not null ? Sentence(failure) + ". Showing the simulated room instead."
                : state == CameraFeedState.Opening ? "Starting " + CameraFeed!.Description + "…"
                : null;
            return _note;
        }
    }

    // Films with the chosen camera, when there is one to film with.
    private void StartCamera(TrackingCamera tracking)
    {
        _startFailure = null;
        var engine = EngineContext.Running;
        var choice = ARCameraSettings.Choice(engine.Settings, CommandLineCamera);
        if (choice.Kind == CameraSourceKind.None) return;
        if (engine.Cameras is not { } cameras)
        {
            _startFailure = "This device offers no camera";
            return;
        }
        try
        {
            var feed = cameras.Open(choice, ARCameraSettings.Calibration(engine.Settings));
            feed.Start();
            CameraFeed = feed;
            tracking.UseFeed(feed);
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException or TypeInitializationException or DllNotFoundException)
        {
            _startFailure = choice.Describe() + " could not be opened (" + e.Message + ")";
        }
        if (_startFailure is not null) GameDebug.LogWarning("AR camera: " + _startFailure);
    }

    private void StopCamera()
    {
        CameraFeed?.Dispose();
        CameraFeed = null;
        _startFailure = null;
    }

    private static string Sentence(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>Removes the AR scene: the camera's feed is stopped, the rose and the camera (when there is a camera) and the target destroyed.</summary>
    public void OnClose()
    {
        StopCamera();
        if (Exists(ARCamera))
        {
            if (Exists(currentShowFlowerObj)) currentShowFlowerObj!.Destroy();
            ARCamera!.Destroy();
        }
        if (Exists(Imagetarge)) Imagetarge!.Destroy();
    }

    /// <summary>The tracking state of the card: true while the camera sees it.</summary>
    public bool IsTracking => Exists(Imagetarge) && Imagetarge!.GetComponent<ImageTarget>() is { IsTracked: true };

    /// <summary>Where a capture named <paramref name="filename"/> is written: the persistent data folder.</summary>
    public static string CapturePath(string filename) =>
        Path.Combine(EngineContext.Running.Folders.PersistentDataPath, Path.GetFileName(filename) + CaptureExtension);

    /// <summary>
    /// Captures the AR view (without the screen's controls) at the window's size: the view is drawn
    /// once more into a picture of its own in the next frame and written as PNG to
    /// <see cref="CapturePath"/>. Returns the routine that does it, or none when there is no AR view.
    /// <paramref name="done"/>, when given, hears whether the picture was written (false where nothing is drawn).
    /// </summary>
    public Routine? ARScreenCapture(string filename, Action<bool>? done = null)
    {
        var view = Exists(ARCamera) ? ARCamera!.GetComponent<TrackingCamera>()?.View : null;
        var host = AppMain.Ins;
        if (view is null || host is null)
        {
            GameDebug.LogWarning("There is no AR view to capture");
            return null;
        }
        return host.StartRoutine(Capture(view, CapturePath(filename), done));
    }

    private static IEnumerator Capture(Camera view, string path, Action<bool>? done)
    {
        var engine = EngineContext.Running;
        var texture = new RenderTexture(Math.Max(1, engine.Display.Width), Math.Max(1, engine.Display.Height));
        // A camera of its own draws the picture, so the view on screen is not interrupted.
        var shot = new GameObject("ARCapture") { Layer = view.GameObject.Layer };
        engine.World.AddRoot(shot);
        shot.Transform.Position = view.Transform.Position;
        shot.Transform.Rotation = view.Transform.Rotation;
        var camera = shot.AddComponent<Camera>();
        camera.Projection = view.Projection;
        camera.FieldOfView = view.FieldOfView;
        camera.OrthographicSize = view.OrthographicSize;
        camera.NearClip = view.NearClip;
        camera.FarClip = view.FarClip;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(view.BackgroundColor.R, view.BackgroundColor.G, view.BackgroundColor.B, 1f);
        camera.CullingMask = view.CullingMask;
        camera.Depth = view.Depth - 1;
        camera.TargetTexture = texture;
        camera.RenderEveryFrame = false;
        camera.RenderOnce();
        var request = engine.Capture.Request(texture);
        yield return request;
        if (request.Frame is { } frame)
            engine.Writer.Enqueue(path, frame.EncodeOpaquePng());
        else
            GameDebug.LogWarning("The AR view could not be read; no capture was written");
        shot.Destroy();
        texture.Release();
        done?.Invoke(request.Frame is not null);
    }

    private static GameObject? Place(string path)
    {
        var template = EngineContext.Running.Resources.LoadTemplate(path);
        if (template is null)
        {
            GameDebug.LogError("The AR resource " + path + " could not be loaded");
            return null;
        }
        var instance = EngineContext.Running.World.Instantiate(template);
        var root = AppMain.Ins?.ARRoot;
        if (root is { IsDestroyed: false }) instance.Transform.SetParent(root.Transform, worldPositionStays: true);
        return instance;
    }

    private static bool Exists(GameObject? go) => go is { IsDestroyed: false };

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children) SetLayer(child.GameObject, layer);
    }

    /// <summary>Stops the camera's feed when the app's session ends.</summary>
    internal void Shutdown() => StopCamera();
}
