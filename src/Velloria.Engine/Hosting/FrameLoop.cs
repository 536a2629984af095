namespace Velloria.Engine.Hosting;

/// <summary>
/// One frame, in order: timing, input, the UI's pointer and keyboard events, start calls, per-frame calls, routines,
/// the after-update hooks, the immediate-mode GUI pass, drawing (with the frame's capture requests), end-of-frame routines, destructions, then settings saved if they changed.
/// </summary>
public sealed class FrameLoop
{
    private readonly EngineContext _context;
    private readonly IEngineBackend _backend;

    public FrameLoop(EngineContext context, IEngineBackend backend)
    {
        _context = context;
        _backend = backend;
    }

    /// <summary>
    /// Called every frame after the per-frame calls and routines, before drawing: tools that drive the
    /// app from outside the world (the script runner) see what the frame did and queue input for the next.
    /// </summary>
    public event Action? AfterUpdate;

    /// <summary>Runs one frame with its engine <see cref="EngineContext.Current"/>, whichever thread steps it.</summary>
    public void RunFrame()
    {
        var c = _context;
        using var scope = c.Enter();
        c.Time.BeginFrame();
        c.World.Routines.BeginFrame(c.Time.FrameCount);
        _backend.BeginFrame(c);
        c.Input.BeginFrame();
        c.Ui.Process(c);
        c.World.RunStarts();
        c.World.RunUpdates();
        c.World.Routines.RunFrame();
        AfterUpdate?.Invoke();
        c.Gui.RunPass(c.Input, c.Display.Width, c.Display.Height);
        _backend.Render(c);
        c.Capture.EndFrame();
        c.World.Routines.RunEndOfFrame();
        c.World.FlushDestroys();
        c.Settings.SaveIfChanged();
    }

    /// <summary>Destroys every object (their destroy calls run) and saves what is pending.</summary>
    public void Shutdown()
    {
        using var scope = _context.Enter();
        _context.World.DestroyAll();
        _context.Settings.SaveIfChanged();
    }
}
