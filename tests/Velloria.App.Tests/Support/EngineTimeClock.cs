using Velloria.Engine.Timing;

namespace Velloria.App.Tests.Support;

/// <summary>
/// A server clock that moves with a headless app's engine clock, so a script's waits pass on the server
/// too (a wait of a minute lets the server's one-minute limits run out); before an engine is attached it
/// stands at its start.
/// </summary>
internal sealed class EngineTimeClock(DateTimeOffset start) : Velloria.Server.Time.IClock
{
    public IClock? Engine { get; set; }

    public DateTimeOffset UtcNow => start + TimeSpan.FromSeconds(Engine?.RealtimeSinceStartup ?? 0);
}
