namespace Velloria.Engine.Hosting;

/// <summary>What a platform adds to each frame: input at its start, drawing before its end.</summary>
public interface IEngineBackend
{
    /// <summary>Reports this frame's input into <see cref="EngineContext.Input"/> (before the per-frame calls).</summary>
    void BeginFrame(EngineContext context);

    /// <summary>Draws the world (after the per-frame calls and routines).</summary>
    void Render(EngineContext context);
}
