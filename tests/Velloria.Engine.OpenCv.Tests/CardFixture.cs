using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv.Tests;

/// <summary>The card's reference and a synthetic camera at 640 × 480 with the default model, made once for the tracker's tests.</summary>
public sealed class CardFixture : IDisposable
{
    public CameraModel Model { get; } = CameraModel.FromFieldOfView(640, 480);

    public CardReference Reference { get; } = CardReference.Load(Repository.CardPicture);

    public SyntheticCamera Camera { get; }

    public CardFixture() => Camera = SyntheticCamera.ForCard(Repository.CardPicture, Model, seed: 11);

    /// <summary>Films the card at <paramref name="pose"/> (none: no card) and tracks the picture at <paramref name="time"/>.</summary>
    public CardObservation Track(CardTracker tracker, CardPose? pose, SyntheticShot shot, double time, CameraFrame frame, Mat scratch)
    {
        Camera.Render(pose, shot, frame, scratch);
        frame.Timestamp = time;
        return tracker.Track(frame);
    }

    public void Dispose()
    {
        Reference.Dispose();
        Camera.Dispose();
    }
}
