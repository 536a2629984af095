using System.Text;
using Raylib_cs;
using Velloria.Engine.Hosting;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Velloria.Engine.Raylib;

/// <summary>
/// The desktop backend: a resizable portrait window, keyboard, pointer and text input, the system
/// clipboard, drawing of the world (its 3D scene, then the UI over it), and screenshots and captures
/// of the drawn frame. Owns every native resource it creates (through its caches, unloaded when it
/// is disposed).
/// </summary>
public sealed class RaylibBackend : IEngineBackend, IDisposable
{
    /// <summary>What the window library reports on the console.</summary>
    public const TraceLogLevel LogLevel = TraceLogLevel.Warning;

    private static readonly RlColor Background = new(250, 244, 240, 255);

    /// <summary>Keys that repeat while held (text editing), reported again with each repeat.</summary>
    private static readonly KeyboardKey[] RepeatingKeys =
    [
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
    ];

    private readonly TextureCache _textures = new();
    private readonly GlyphCache _glyphs = new();
    private readonly RenderTargetCache _targets = new();
    private readonly ShapePainter _shapes;
    private readonly UiRenderer _ui;
    private readonly GuiRenderer _gui;
    private readonly SceneRenderer _scene;
    private readonly FrameCapturer _capturer;
    private readonly RaylibClipboard _clipboard = new();
    private readonly List<KeyboardKey> _held = new();
    private readonly StringBuilder _typed = new();
    private readonly List<(Input.KeyCode Code, bool Down)> _pending = new();
    private readonly List<bool> _buttons = new();
    private float _wheel;
    private bool _moved;
    private bool _focused = true;
    private EngineContext? _installed;
    private string? _screenshotPath;
    private bool _disposed;
    private bool _mouseSeen;
    private bool _polled = true;
    private bool _forceShow = true;
    private bool _coveredShown;
    private bool _guiShown;
    private int _shownWidth;
    private int _shownHeight;
    private System.Numerics.Vector2 _lastMouse;

    public RaylibBackend(RaylibWindowOptions options)
    {
        RL.SetTraceLogLevel(LogLevel);
        // Not multisampled: the 3D view smooths its edges by supersampling (SceneRenderer), and the UI's are smooth in its pictures.
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        // The library reports a window it cannot open in several warning lines and goes on as if it had one,
        // so the next call would crash the process: it starts quietly, and a failed start is one exception.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetTraceLogLevel(LogLevel);
        if (!RL.IsWindowReady()) throw new WindowUnavailableException("The window could not be opened.");
        RL.SetWindowMinSize(240, 400);
        // Escape belongs to the app (it quits through its own loop), not to the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        _shapes = new ShapePainter();
        _ui = new UiRenderer(_textures, _glyphs, _targets, _shapes);
        _gui = new GuiRenderer(_glyphs);
        _scene = new SceneRenderer(_targets, textures: _textures);
        _capturer = new FrameCapturer(_targets);
    }

    /// <summary>True when the user closed the window.</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>The frame drawn next is also written to this PNG file.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Set when the last requested screenshot has been written, with its path.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Frames drawn and shown in the window so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Whether the last frame was drawn and shown; false when nothing in it changed and the window kept its picture.</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>The UI's layer (tests look at when it is drawn anew).</summary>
    public UiRenderer Ui => _ui;

    /// <summary>The fonts text is drawn and measured with (null until installed, or when the shipped font is missing).</summary>
    public FontSet? Fonts { get; private set; }

    /// <summary>The glyph atlases (tests look at what is cached).</summary>
    public GlyphCache Glyphs => _glyphs;

    /// <summary>The render textures made for the engine's render texture objects.</summary>
    public RenderTargetCache RenderTargets => _targets;

    /// <summary>The GPU copies of the pictures drawn (tests look at what is kept).</summary>
    public TextureCache Textures => _textures;

    /// <summary>The 3D pass (tests look at its caches).</summary>
    public SceneRenderer Scene => _scene;

    /// <summary>As <see cref="Install(EngineContext, Func{FontFace?}?)"/>, with fonts loaded already (on another thread, while the window opened).</summary>
    public void Install(EngineContext context, FontSet? fonts)
    {
        Fonts ??= fonts;
        Install(context);
    }

    /// <summary>
    /// Connects the backend to an engine: loads the fonts (the shipped Latin font and a system CJK font),
    /// installs the measurer that uses them and the system clipboard. Done by the first frame when not
    /// called before; call it before the app builds its first screens so labels are laid out with the
    /// real fonts from the start.
    /// </summary>
    public void Install(EngineContext context, Func<FontFace?>? findFallback = null)
    {
        if (_installed == context) return;
        if (_installed is not null) _installed.Resources.UnloadUnusedRequested -= _textures.RequestUnloadUnused;
        _installed = context;
        context.Resources.UnloadUnusedRequested += _textures.RequestUnloadUnused;
        Fonts ??= FontSet.Load(context.Resources, context.Log, findFallback);
        _ui.Fonts = Fonts;
        _gui.Fonts = Fonts;
        if (Fonts is not null) context.TextMeasurer = new RaylibTextMeasurer(Fonts);
        context.Input.Clipboard = _clipboard;
        context.Capture.Supported = true;
        // The window's size is known from here on, before the first frame reads it again.
        context.Display.Width = RL.GetScreenWidth();
        context.Display.Height = RL.GetScreenHeight();
        _scene.Log = context.Log;
        var gl = Rlgl.GetVersion();
        context.Device.GraphicsDeviceName = "OpenGL " + gl;
        context.Device.GraphicsDeviceVendor = "raylib";
        context.Device.GraphicsShaderLevel = gl switch
        {
            GlVersion.OpenGl43 => 43,
            GlVersion.OpenGl33 => 33,
            GlVersion.OpenGl21 => 21,
            GlVersion.OpenGlEs20 => 20,
            _ => 11,
        };
        context.Device.SupportsImageEffects = true;
    }

    public void BeginFrame(EngineContext context)
    {
        Install(context);
        Collect();
        var input = context.Input;
        for (var i = 0; i < _pending.Count; i++)
        {
            var (code, down) = _pending[i];
            if (down) input.QueueKeyDown(code);
            else input.QueueKeyUp(code);
        }
        _pending.Clear();
        if (_typed.Length > 0)
        {
            input.QueueText(_typed.ToString());
            _typed.Clear();
        }
        if (_moved)
        {
            input.QueuePointerMove(_lastMouse.X, _lastMouse.Y);
            _moved = false;
        }
        for (var i = 0; i < _buttons.Count; i++) input.QueuePointerButton(_buttons[i]);
        _buttons.Clear();
        if (_wheel != 0) input.QueueWheel(_wheel);
        _wheel = 0;

        context.Display.Width = RL.GetScreenWidth();
        context.Display.Height = RL.GetScreenHeight();
    }

    /// <summary>
    /// Waits up to <paramref name="seconds"/> for the window's events (input, a resize, focus, closing), reading them
    /// every few milliseconds and sleeping between; true as soon as one came. Input that came is reported by the next
    /// frame. The loop calls it instead of running frames while nothing changes.
    /// </summary>
    public bool WaitForEvents(double seconds, double sliceSeconds = 1.0 / 120.0)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var left = seconds - watch.Elapsed.TotalSeconds;
            if (left <= 0) return false;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, sliceSeconds)));
            RL.PollInputEvents();
            _polled = true;
            var focused = RL.IsWindowFocused();
            var windowEvent = RL.IsWindowResized() || focused != _focused || RL.WindowShouldClose();
            _focused = focused;
            if (windowEvent) _forceShow = true;
            if (Collect() || windowEvent) return true;
        }
    }

    /// <summary>
    /// Reads the input of the window's last event poll into the backend's queue, once a poll; true when there was any.
    /// Only changes of the real mouse are reported, so that a script's pointer (queued through the same input) is not
    /// pulled back to wherever the mouse happens to rest.
    /// </summary>
    private bool Collect()
    {
        if (!_polled) return false;
        _polled = false;
        var any = false;
        for (var k = (KeyboardKey)RL.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)RL.GetKeyPressed())
        {
            var code = KeyMap.ToKeyCode(k);
            if (code == Input.KeyCode.None) continue;
            _pending.Add((code, true));
            if (!_held.Contains(k)) _held.Add(k);
            any = true;
        }
        foreach (var k in RepeatingKeys)
        {
            if (!RL.IsKeyPressedRepeat(k)) continue;
            _pending.Add((KeyMap.ToKeyCode(k), true));
            any = true;
        }
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (!RL.IsKeyUp(_held[i])) continue;
            _pending.Add((KeyMap.ToKeyCode(_held[i]), false));
            _held.RemoveAt(i);
            any = true;
        }

        Span<char> units = stackalloc char[2];
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (!Rune.IsValid(c) || Rune.IsControl(new Rune(c))) continue;
            _typed.Append(units[..new Rune(c).EncodeToUtf16(units)]);
            any = true;
        }

        var mouse = RL.GetMousePosition();
        if (!_mouseSeen || mouse != _lastMouse)
        {
            _moved = true;
            any = true;
        }
        _mouseSeen = true;
        _lastMouse = mouse;
        if (RL.IsMouseButtonPressed(MouseButton.Left)) { _buttons.Add(true); any = true; }
        if (RL.IsMouseButtonReleased(MouseButton.Left)) { _buttons.Add(false); any = true; }
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) { _wheel += wheel; any = true; }
        return any;
    }

    /// <summary>
    /// Draws what changed and shows the frame, or, when nothing in it changed (see <see cref="LastFrameDrawn"/>),
    /// leaves the window as it is and only reads the window's events. The 3D view and the UI are drawn into layers
    /// of their own when what they show changed (<see cref="SceneRenderer"/>, <see cref="UiRenderer"/>); a frame that
    /// is shown lays them out in the window, then the immediate-mode GUI over them.
    /// </summary>
    public void Render(EngineContext context)
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        _textures.BeginFrame();
        // A frame that unloads the textures it does not draw draws everything, so that the ones still shown are kept.
        var full = _textures.UnloadRequested || w != _shownWidth || h != _shownHeight;
        if (full)
        {
            _scene.Invalidate();
            _ui.Invalidate();
        }
        _ui.Prepare(context.World, w, h);
        var sceneChanged = _scene.Draw(context.World, w, h, windowCovered: _ui.CoversScene);
        var uiChanged = _ui.Update();
        var show = full || sceneChanged || uiChanged || _coveredShown != _ui.CoversScene || _forceShow
                   || context.Gui.DrawList.Count > 0 || _guiShown || context.Capture.Pending.Count > 0 || _screenshotPath is not null;
        LastFrameDrawn = show;
        if (!show)
        {
            // Nothing to show: the window keeps its picture; its events are read as the end of drawing would.
            _textures.EndFrame();
            RL.PollInputEvents();
            _polled = true;
            return;
        }
        FramesDrawn++;
        _forceShow = false;
        (_shownWidth, _shownHeight, _coveredShown, _guiShown) = (w, h, _ui.CoversScene, context.Gui.DrawList.Count > 0);
        RL.BeginDrawing();
        // The 3D layer replaces every pixel of the window; under a covering page the window is cleared instead.
        if (_ui.CoversScene || !_scene.HasLayer) RL.ClearBackground(Background);
        else _scene.DrawLayer();
        _ui.DrawLayer();
        _gui.Draw(context.Gui);
        _capturer.Serve(context.Capture, context.Time.FrameCount);
        if (_screenshotPath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            WriteScreenshot(_screenshotPath);
            _screenshotPath = null;
        }
        RL.EndDrawing();
        _polled = true;
        _textures.EndFrame();
    }

    private void WriteScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.LoadImageFromScreen();
        var ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        LastScreenshot = ok ? full : null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _textures.Dispose();
        _ui.Dispose();
        _glyphs.Dispose();
        _scene.Dispose();
        _targets.Dispose();
        _shapes.Dispose();
        RL.CloseWindow();
    }
}
