namespace Velloria.Engine.Hosting;

/// <summary>A backend with no window: no input of its own, nothing drawn.</summary>
public sealed class NullBackend : IEngineBackend
{
    public void BeginFrame(EngineContext context) { }

    public void Render(EngineContext context) { }
}
