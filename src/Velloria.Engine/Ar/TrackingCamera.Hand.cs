using System.Numerics;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Ar;

/// <summary>
/// The hand-held phone of the simulated room, used when no camera films: the view circles the
/// object's origin, where the printed picture lies. Dragging (on a part of the window where no
/// control takes the pointer) walks round the picture and tilts the phone; the wheel steps closer or
/// back; the hand sways a little, as a hand does. A target is tracked while enough of it is in view.
/// </summary>
public sealed partial class TrackingCamera
{
    /// <summary>Distance from the phone to the point it circles, in units.</summary>
    public float Distance = 70f;

    public float MinDistance = 28f;

    public float MaxDistance = 220f;

    /// <summary>Where round the picture the phone is, degrees (0: in front, on the −z side).</summary>
    public float Heading;

    /// <summary>How high the phone is held, as an angle above the table seen from the picture, degrees.</summary>
    public float Elevation = 48f;

    public float MinElevation = 12f;

    public float MaxElevation = 82f;

    /// <summary>How far the phone is tilted up from looking at the picture, degrees.</summary>
    public float Tilt;

    public float MinTilt = -30f;

    public float MaxTilt = 55f;

    /// <summary>The point the phone circles, in the object's space (the middle of the picture).</summary>
    public Vector3 Focus;

    /// <summary>Degrees of walking round per design unit dragged sideways.</summary>
    public float HeadingPerUnit = 0.45f;

    /// <summary>Degrees of tilt per design unit dragged up or down.</summary>
    public float TiltPerUnit = 0.2f;

    /// <summary>Each wheel notch towards the picture brings the phone this share of its distance closer.</summary>
    public float WheelStep = 0.12f;

    /// <summary>How far the hand sways, in units (0: a steady tripod).</summary>
    public float Sway = 0.5f;

    /// <summary>The share of a picture that must be in view for it to be tracked.</summary>
    public float MinVisibleShare = 0.45f;

    /// <summary>Whether pointer drags and the wheel move the phone (off: only code moves it).</summary>
    public bool FollowPointer = true;

    // Pointer moves are measured in units of the portrait design, whatever the window size.
    private const float DesignHeight = 640f;

    private float _time;
    private bool _dragging;
    private Vector2 _lastPointer;


    /// <summary>Walks round the picture by <paramref name="degrees"/> (positive: to the right).</summary>
    public void Walk(float degrees) => Heading = Wrap(Heading + degrees);

    /// <summary>Tilts the phone up (positive) or down, within its limits.</summary>
    public void TiltBy(float degrees) => Tilt = Math.Clamp(Tilt + degrees, MinTilt, MaxTilt);

    /// <summary>Steps closer (positive notches) or back, within the distance limits.</summary>
    public void Approach(float notches) =>
        Distance = Math.Clamp(Distance * MathF.Pow(1f - WheelStep, notches), MinDistance, MaxDistance);

    /// <summary>Tracks the world's targets from where the simulated phone is now.</summary>
    public void Track()
    {
        if (View is not { } view || World is not { } world) return;
        var context = UiEventSystem.Of(world)?.Context ?? EngineContext.Current;
        var aspect = Aspect(context);
        var targets = ImageTarget.In(world);
        for (var i = 0; i < targets.Count; i++)
            targets[i].SetTracked(TargetVisibility.VisibleShare(view, targets[i], aspect) >= MinVisibleShare);
    }

    /// <summary>Puts the view where the hand holds the phone now.</summary>
    public void PlaceView()
    {
        if (View is not { } view) return;
        Elevation = Math.Clamp(Elevation, MinElevation, MaxElevation);
        var h = Heading * MathF.PI / 180f;
        var e = Elevation * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(h) * MathF.Cos(e), MathF.Sin(e), -MathF.Cos(h) * MathF.Cos(e)) * Distance;
        var sway = Sway * new Vector3(MathF.Sin(_time * 0.9f), MathF.Sin(_time * 1.3f + 1f) * 0.6f, MathF.Sin(_time * 0.7f + 2f) * 0.5f);
        var position = Focus + offset + sway;
        var forward = Vector3.Normalize(Focus - position);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var tilt = Quaternion.CreateFromAxisAngle(right, -Tilt * MathF.PI / 180f);
        forward = Vector3.Transform(forward, tilt);
        view.Transform.LocalPosition = position;
        view.Transform.LocalRotation = LookRotation(forward, Vector3.UnitY);
    }

    // A press where no control takes the pointer starts moving the phone; the wheel goes to it likewise.
    private void ReadPointer(EngineContext context)
    {
        var input = context.Input;
        if (!input.HasPointer) return;
        var pointer = input.PointerPosition;
        var height = context.Display.Height > 0 ? context.Display.Height : 800;
        var unitsPerPixel = DesignHeight / height;
        if (input.PointerPressed && context.Ui.HitTest(pointer) is null)
        {
            _dragging = true;
            _lastPointer = pointer;
        }
        if (_dragging)
        {
            if (!input.IsPointerDown) _dragging = false;
            var moved = (pointer - _lastPointer) * unitsPerPixel;
            _lastPointer = pointer;
            Walk(-moved.X * HeadingPerUnit);
            TiltBy(moved.Y * TiltPerUnit);
        }
        if (input.WheelDelta != 0f && !_dragging && context.Ui.HitTest(pointer) is null) Approach(input.WheelDelta);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
