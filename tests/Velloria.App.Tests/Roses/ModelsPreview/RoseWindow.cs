using Velloria.App.Core;
using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;
using Velloria.Engine.Raylib;
using Velloria.Engine.Raylib.Tests;
using Velloria.Engine.Resources;
using Velloria.Engine.Templates;
using Velloria.Engine.Timing;

namespace Velloria.App.Tests.Roses.ModelsPreview;

/// <summary>
/// A hidden window with the desktop renderer and an engine on it that knows the app's components,
/// built-in resources and tables, so roses can be assembled from their real part models and looked at.
/// OpenGL belongs to the thread that opened the window, so all work runs on that one thread (<see cref="Run"/>).
/// </summary>
public sealed class RoseWindow : IDisposable
{
    public const int Width = 450;
    public const int Height = 800;

    private readonly WindowThread _thread = new("rose window");
    private readonly string _data = Path.Combine(Path.GetTempPath(), "velloria-roses-" + Guid.NewGuid().ToString("N"));
    private EngineContext? _context;
    private RaylibBackend? _backend;
    private HeadlessHost? _host;

    public RoseWindow()
    {
        if (WindowThread.MissingDisplay is { } missing)
        {
            StartError = missing;
            return;
        }
        Run(() =>
        {
            var registry = new ComponentRegistry();
            registry.RegisterAssembly(typeof(Component).Assembly);
            registry.RegisterAssembly(typeof(AppMain).Assembly);
            _context = new EngineContext(
                new EngineSetup
                {
                    DataDir = _data, ProgramDir = AppContext.BaseDirectory, Clock = Clock, LogToConsole = false, ExtraLogSinks = [Log],
                },
                registry);
            EngineContext.Current = _context;
            _ = new AppSession(_context);
            _backend = new RaylibBackend(new RaylibWindowOptions { Width = Width, Height = Height, Hidden = true, Title = "roses" });
            _backend.Install(_context);
            _host = new HeadlessHost(_context, Clock, _backend);
            TableRegister.RegistAllTable(_ => { });
        });
    }

    /// <summary>Why the window could not be opened (null when it was).</summary>
    public string? StartError { get; }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public EngineContext Context => _context ?? throw new InvalidOperationException(StartError ?? "No window.");

    public World World => Context.World;

    public HeadlessHost Host => _host ?? throw new InvalidOperationException(StartError ?? "No window.");

    /// <summary>The folder named by VELLORIA_TEST_SHOTS, where pictures are kept to be looked at (null: not kept).</summary>
    public static string? ShotFolder => Environment.GetEnvironmentVariable("VELLORIA_TEST_SHOTS") is { Length: > 0 } f ? f : null;

    public void Run(Action work) => _thread.Run(work);

    public T Run<T>(Func<T> work) => _thread.Run(work);

    /// <summary>Empties the scene (on the window's thread).</summary>
    public void Clear()
    {
        if (StartError is not null) Assert.Fail(StartError);
        Run(() =>
        {
            World.ClearScene();
            Host.Step();
        });
    }

    /// <summary>Runs frames until the picture of the window (or of <paramref name="texture"/>) is taken, and returns it.</summary>
    public CapturedFrame Capture(RenderTexture? texture = null) => Run(() =>
    {
        var request = Context.Capture.Request(texture);
        Assert.True(Host.StepUntil(() => request.IsDone, 10), "no picture was taken");
        return request.Frame ?? throw new InvalidOperationException("The backend read no picture.");
    });

    /// <summary>Keeps a picture in <see cref="ShotFolder"/> when one is named.</summary>
    public static void Keep(CapturedFrame frame, string name)
    {
        if (ShotFolder is not { } folder) return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), frame.EncodePng());
    }

    /// <summary>Pictures of one size side by side, <paramref name="columns"/> to a row, over the page colour.</summary>
    public static CapturedFrame Sheet(IReadOnlyList<CapturedFrame> pictures, int columns)
    {
        var (w, h) = (pictures[0].Width, pictures[0].Height);
        var rows = (pictures.Count + columns - 1) / columns;
        var rgba = new byte[w * columns * h * rows * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (250, 244, 240, 255);
        for (var p = 0; p < pictures.Count; p++)
        {
            var (ox, oy) = (p % columns * w, p / columns * h);
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = pictures[p].At(x, y);
                var o = ((oy + y) * w * columns + ox + x) * 4;
                // The icon's own background is clear: lay it over the page colour.
                rgba[o] = (byte)(c.R * 255 * c.A + rgba[o] * (1 - c.A));
                rgba[o + 1] = (byte)(c.G * 255 * c.A + rgba[o + 1] * (1 - c.A));
                rgba[o + 2] = (byte)(c.B * 255 * c.A + rgba[o + 2] * (1 - c.A));
            }
        }
        return new CapturedFrame(w * columns, h * rows, rgba, 0);
    }

    public void Dispose()
    {
        if (_context is not null)
        {
            Run(() =>
            {
                Host.Shutdown();
                _backend?.Dispose();
                _context.Dispose();
            });
        }
        _thread.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
