using Raylib_cs;
using Velloria.Engine.Hosting;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Velloria.Engine.Raylib;

/// <summary>
/// The desktop backend: a resizable portrait window, keyboard input, drawing of the world,
/// and screenshots of the drawn frame. Owns every native resource it creates.
/// </summary>
public sealed class RaylibBackend : IEngineBackend, IDisposable
{
    private static readonly RlColor Background = new(250, 244, 240, 255);

    private readonly TextureCache _textures = new();
    private readonly UiRenderer _ui;
    private readonly List<KeyboardKey> _held = new();
    private string? _screenshotPath;
    private bool _disposed;

    public RaylibBackend(RaylibWindowOptions options)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetWindowMinSize(240, 400);
        // Escape belongs to the app (it quits through its own loop), not to the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        _ui = new UiRenderer(_textures);
    }

    /// <summary>True when the user closed the window.</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>The frame drawn next is also written to this PNG file.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Set when the last requested screenshot has been written, with its path.</summary>
    public string? LastScreenshot { get; private set; }

    public void BeginFrame(EngineContext context)
    {
        var input = context.Input;
        for (var k = (KeyboardKey)RL.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)RL.GetKeyPressed())
        {
            var code = KeyMap.ToKeyCode(k);
            if (code == Input.KeyCode.None) continue;
            input.QueueKeyDown(code);
            _held.Add(k);
        }
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (!RL.IsKeyUp(_held[i])) continue;
            input.QueueKeyUp(KeyMap.ToKeyCode(_held[i]));
            _held.RemoveAt(i);
        }
        context.Display.Width = RL.GetScreenWidth();
        context.Display.Height = RL.GetScreenHeight();
    }

    public void Render(EngineContext context)
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        RL.BeginDrawing();
        RL.ClearBackground(Background);
        _ui.Draw(context.World, w, h);
        if (_screenshotPath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            WriteScreenshot(_screenshotPath);
            _screenshotPath = null;
        }
        RL.EndDrawing();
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
        RL.CloseWindow();
    }
}
