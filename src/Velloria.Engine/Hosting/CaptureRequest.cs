using Velloria.Engine.Resources;
using Velloria.Engine.Routines;

namespace Velloria.Engine.Hosting;

/// <summary>
/// A wish for the pixels of a drawn frame (or of a render texture). A routine may hand it over to wait:
/// it is done at the end of the frame it was drawn in, with <see cref="Frame"/> set, or null when the
/// backend draws nothing (headless) or could not read the picture.
/// </summary>
public sealed class CaptureRequest : IWaitObject
{
    internal CaptureRequest(RenderTexture? source) => Source = source;

    /// <summary>The render texture to read, or null for the window.</summary>
    public RenderTexture? Source { get; }

    public bool IsDone { get; private set; }

    public CapturedFrame? Frame { get; private set; }

    internal void Complete(CapturedFrame? frame)
    {
        if (IsDone) return;
        Frame = frame;
        IsDone = true;
    }
}
