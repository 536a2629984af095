namespace Velloria.Engine.Hosting;

/// <summary>
/// One frame, in order: timing, input, the UI's pointer and keyboard events, start calls, per-frame calls, routines, drawing,
/// end-of-frame routines, destructions, then settings saved if they changed.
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

    public void RunFrame()
    {
        var c = _context;
        c.Time.BeginFrame();
        c.World.Routines.BeginFrame(c.Time.FrameCount);
        _backend.BeginFrame(c);
        c.Input.BeginFrame();
        c.Ui.Process(c);
        c.World.RunStarts();
        c.World.RunUpdates();
        c.World.Routines.RunFrame();
        _backend.Render(c);
        c.World.Routines.RunEndOfFrame();
        c.World.FlushDestroys();
        c.Settings.SaveIfChanged();
    }

    /// <summary>Destroys every object (their destroy calls run) and saves what is pending.</summary>
    public void Shutdown()
    {
        _context.World.DestroyAll();
        _context.Settings.SaveIfChanged();
    }
}
