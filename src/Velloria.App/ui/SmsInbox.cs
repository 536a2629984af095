using System.Collections.Concurrent;

namespace Velloria.App.Ui;

/// <summary>
/// One session's text messages on their way to the banner (<see cref="SmsNoticeBanner"/>). Messages may
/// be handed in from any thread (the embedded server hands them in from its own, given this inbox's
/// <see cref="Deliver"/>); the banner takes them over on the main thread once a frame.
/// </summary>
public sealed class SmsInbox
{
    private readonly ConcurrentQueue<string> _pending = new();

    /// <summary>Hands a text message to the banner; the recipient is not shown: it is this device.</summary>
    public void Deliver(string phone, string text) => _pending.Enqueue(text ?? string.Empty);

    internal bool IsEmpty => _pending.IsEmpty;

    /// <summary>The newest message waiting, and none left behind it; none when nothing waits.</summary>
    internal string? TakeNewest()
    {
        string? newest = null;
        while (_pending.TryDequeue(out var text)) newest = text;
        return newest;
    }
}
