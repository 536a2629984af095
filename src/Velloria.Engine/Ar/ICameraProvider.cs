namespace Velloria.Engine.Ar;

/// <summary>Opens camera feeds: what a platform offers the AR view to film with.</summary>
public interface ICameraProvider
{
    /// <summary>
    /// A feed of <paramref name="choice"/>, not started yet, tracking the card with
    /// <paramref name="calibration"/> (scaled to the pictures' size) or, without one, the default model.
    /// </summary>
    ICameraFeed Open(CameraChoice choice, CameraModel? calibration);
}
