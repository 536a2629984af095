namespace Velloria.App.Tests.Support;

/// <summary>A wall clock that stands where a test puts it and moves only when told.</summary>
internal sealed class SetWallClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}
