namespace Velloria.Engine.Ar;

/// <summary>
/// Finds the printed card in a camera's pictures, one after another, and tells its pose. It may
/// follow the card from one picture to the next, so it is fed the pictures of one camera in order;
/// <see cref="Reset"/> forgets the card (after a jump in the pictures).
/// </summary>
public interface ICardTracker : IDisposable
{
    /// <summary>The camera model the pictures are taken with.</summary>
    CameraModel Model { get; }

    /// <summary>What the tracker makes of <paramref name="frame"/> (taken at its <see cref="CameraFrame.Timestamp"/>).</summary>
    CardObservation Track(CameraFrame frame);

    /// <summary>Forgets the card: the next picture is searched from scratch.</summary>
    void Reset();
}
