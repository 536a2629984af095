using System.Numerics;
using Velloria.Engine.Hosting;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Ar;

/// <summary>
/// Filming with a camera feed: each new picture goes to the backdrop, and the card the feed's
/// tracker found in it places the view camera, in the target's space, where the real camera was.
/// The printed card's millimetres map to the target's units by its <see cref="ImageTarget.Size"/>,
/// so whatever stands on the target keeps its size against the card.
/// </summary>
public sealed partial class TrackingCamera
{
    private float _roomFieldOfView;
    private CameraModel? _model;
    private CardObservation _observation;

    /// <summary>The camera feed filmed with; null for the simulated room.</summary>
    public ICameraFeed? Feed { get; private set; }

    /// <summary>Why the last feed was dropped for the simulated room; null while none was.</summary>
    public string? FeedFailure { get; private set; }

    /// <summary>The camera's picture behind the scene: a <see cref="CameraBackdrop"/> under the view camera, if the template has one.</summary>
    public CameraBackdrop? Backdrop
    {
        get
        {
            if (View is not { } view) return null;
            var children = view.Transform.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].GameObject.GetComponent<CameraBackdrop>() is { } backdrop) return backdrop;
            return null;
        }
    }

    /// <summary>
    /// Films with <paramref name="feed"/> (started by its owner, who also disposes it): the room is
    /// hidden and the targets are lost until the feed's tracker finds them.
    /// </summary>
    public void UseFeed(ICameraFeed feed)
    {
        Feed = feed;
        FeedFailure = null;
        _model = null;
        _observation = default;
        if (View is { } view) _roomFieldOfView = view.FieldOfView;
        Room?.SetActive(false);
        LoseTargets();
    }

    /// <summary>Stops filming and goes back to the simulated room; <paramref name="reason"/>, if given, is kept in <see cref="FeedFailure"/>.</summary>
    public void StopFeed(string? reason = null)
    {
        if (Feed is null) return;
        Feed = null;
        FeedFailure = reason;
        Backdrop?.GameObject.SetActive(false);
        if (View is { } view) view.FieldOfView = _roomFieldOfView;
        Room?.SetActive(true);
        if (!Enabled) return;
        PlaceView();
        Track();
    }

    /// <summary>
    /// Where the view camera is, in the target's space, for the card seen at <paramref name="pose"/>:
    /// its local-to-target matrix (row vectors), the card's millimetres times <paramref name="unitsPerMillimetre"/>.
    /// </summary>
    public static Matrix4x4 ViewInTarget(CardPose pose, float unitsPerMillimetre)
    {
        // The card's space (x right, y down the picture, z into the paper) to the target's
        // (x right, the picture's top towards +z, the printed side up +y).
        static Vector3 ToTarget(Vector3 c) => new(c.X, -c.Z, -c.Y);
        var back = Quaternion.Conjugate(pose.Rotation);
        // The view camera's axes (x right, y up, z forward) are the real camera's x, −y and z.
        var x = ToTarget(Vector3.Transform(Vector3.UnitX, back));
        var y = ToTarget(Vector3.Transform(-Vector3.UnitY, back));
        var z = ToTarget(Vector3.Transform(Vector3.UnitZ, back));
        var p = ToTarget(pose.CameraPosition) * unitsPerMillimetre;
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, p.X, p.Y, p.Z, 1);
    }

    private void Film(EngineContext? context)
    {
        var feed = Feed!;
        if (feed.State is CameraFeedState.Failed or CameraFeedState.Stopped)
        {
            StopFeed(feed.Failure ?? feed.Description + " stopped");
            return;
        }
        if (View is not { } view || World is not { } world) return;
        var backdrop = Backdrop;
        if (feed.TryTakeFrame(out var frame))
        {
            if (feed.Model is { } model) _model = model.ScaledTo(frame.Width, frame.Height);
            _observation = frame.Observation;
            if (backdrop is not null)
            {
                backdrop.Show(frame);
                if (!backdrop.GameObject.ActiveSelf) backdrop.GameObject.SetActive(true);
            }
        }
        if (_model is null) return;
        backdrop?.Fit(view, _model, Aspect(context));

        var targets = ImageTarget.In(world);
        for (var i = 0; i < targets.Count; i++)
        {
            // One card is looked for: the first target.
            var found = i == 0 && _observation.Found;
            if (found) PlaceOn(view, targets[i], _observation.Pose);
            targets[i].SetTracked(found);
        }
    }

    private static void PlaceOn(Camera view, ImageTarget target, CardPose pose)
    {
        var unitsPerMillimetre = target.Size.X / (float)PrintedCard.WidthMillimetres;
        var world = ViewInTarget(pose, unitsPerMillimetre) * target.Transform.LocalToWorld;
        if (!Matrix4x4.Decompose(world, out _, out var rotation, out var position)) return;
        view.Transform.Position = position;
        view.Transform.Rotation = Quaternion.Normalize(rotation);
    }

    private void LoseTargets()
    {
        if (World is not { } world) return;
        var targets = ImageTarget.In(world);
        for (var i = 0; i < targets.Count; i++) targets[i].SetTracked(false);
    }
}
