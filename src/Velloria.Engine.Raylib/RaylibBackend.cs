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
    private EngineContext? _installed;
    private string? _screenshotPath;
    private bool _disposed;
    private bool _mouseSeen;
    private System.Numerics.Vector2 _lastMouse;

    public RaylibBackend(RaylibWindowOptions options)
    {
        RL.SetTraceLogLevel(LogLevel);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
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
        var input = context.Input;
        for (var k = (KeyboardKey)RL.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)RL.GetKeyPressed())
        {
            var code = KeyMap.ToKeyCode(k);
            if (code == Input.KeyCode.None) continue;
            input.QueueKeyDown(code);
            if (!_held.Contains(k)) _held.Add(k);
        }
        foreach (var k in RepeatingKeys)
            if (RL.IsKeyPressedRepeat(k)) input.QueueKeyDown(KeyMap.ToKeyCode(k));
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (!RL.IsKeyUp(_held[i])) continue;
            input.QueueKeyUp(KeyMap.ToKeyCode(_held[i]));
            _held.RemoveAt(i);
        }

        Span<char> units = stackalloc char[2];
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (!Rune.IsValid(c) || Rune.IsControl(new Rune(c))) continue;
            _typed.Append(units[..new Rune(c).EncodeToUtf16(units)]);
        }
        if (_typed.Length > 0)
        {
            input.QueueText(_typed.ToString());
            _typed.Clear();
        }

        // Only changes of the real mouse are reported, so that a script's pointer (queued through the
        // same input) is not pulled back to wherever the mouse happens to rest.
        var mouse = RL.GetMousePosition();
        if (!_mouseSeen || mouse != _lastMouse) input.QueuePointerMove(mouse.X, mouse.Y);
        _mouseSeen = true;
        _lastMouse = mouse;
        if (RL.IsMouseButtonPressed(MouseButton.Left)) input.QueuePointerButton(true);
        if (RL.IsMouseButtonReleased(MouseButton.Left)) input.QueuePointerButton(false);
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.QueueWheel(wheel);

        context.Display.Width = RL.GetScreenWidth();
        context.Display.Height = RL.GetScreenHeight();
    }

    public void Render(EngineContext context)
    {
        FramesDrawn++;
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        RL.BeginDrawing();
        _textures.BeginFrame();
        RL.ClearBackground(Background);
        _scene.Draw(context.World, w, h);
        _ui.Draw(context.World, w, h);
        _gui.Draw(context.Gui);
        _capturer.Serve(context.Capture, context.Time.FrameCount);
        if (_screenshotPath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            WriteScreenshot(_screenshotPath);
            _screenshotPath = null;
        }
        RL.EndDrawing();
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
        _glyphs.Dispose();
        _scene.Dispose();
        _targets.Dispose();
        _shapes.Dispose();
        RL.CloseWindow();
    }
}
