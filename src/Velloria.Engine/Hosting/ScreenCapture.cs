using Velloria.Engine.Resources;

namespace Velloria.Engine.Hosting;

/// <summary>
/// Reads back drawn pictures for the app (screenshots, saved rose icons). A request made during a
/// frame's updates or routines is served from that frame's picture, after everything (the 3D scene and
/// the UI) is drawn and before it is shown; one made later (in an end-of-frame routine) from the next
/// frame. Waiting on the request in a routine and then reading <see cref="CaptureRequest.Frame"/> is the
/// usual way. The backend serves the requests; requests it did not serve are completed with no picture
/// at the end of the frame.
/// </summary>
public sealed class ScreenCapture
{
    private readonly List<CaptureRequest> _pending = new();

    /// <summary>True when the backend can read pictures (set by a drawing backend).</summary>
    public bool Supported { get; set; }

    /// <summary>Requests waiting for the frame being drawn (the backend reads them).</summary>
    public IReadOnlyList<CaptureRequest> Pending => _pending;

    /// <summary>Asks for the pixels of the window (or of <paramref name="source"/>) as drawn in this frame.</summary>
    public CaptureRequest Request(RenderTexture? source = null)
    {
        var r = new CaptureRequest(source);
        _pending.Add(r);
        return r;
    }

    /// <summary>Serves a pending request (the backend calls it while the frame is drawn).</summary>
    public void Fulfil(CaptureRequest request, CapturedFrame? frame) => request.Complete(frame);

    /// <summary>Completes what is left of the frame's requests (with no picture) and clears them.</summary>
    internal void EndFrame()
    {
        if (_pending.Count == 0) return;
        foreach (var r in _pending) r.Complete(null);
        _pending.Clear();
    }
}
