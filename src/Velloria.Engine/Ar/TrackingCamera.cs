using System.Numerics;
using Velloria.Engine.Hosting;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Ar;

/// <summary>
/// The AR camera behaviour: while switched on it runs the camera on its object's first child and
/// tracks the <see cref="ImageTarget"/>s of the world, showing each target's anchor only while its
/// picture is in view. It starts switched off (as templates place it) and its camera draws only
/// while it is on.
///
/// With a camera feed (<see cref="UseFeed"/>) it films: the feed's pictures fill the view from
/// behind (<see cref="CameraBackdrop"/>), the simulated <see cref="Room"/> is hidden, and the view
/// camera is placed, each picture, where the tracked card says the real camera is, so that what
/// stands on the target stands on the printed card. A feed that fails is dropped for the room,
/// with the reason in <see cref="FeedFailure"/>.
///
/// Without one there is no camera to film with: the view is a hand-held phone in the room round
/// the object's origin, where the printed picture lies (see the hand's members).
/// </summary>
public sealed partial class TrackingCamera : Component
{
    /// <summary>The simulated room's furniture, hidden while a camera films (its lights stay).</summary>
    public GameObject? Room;

    /// <summary>The camera on the first child, which draws the AR view.</summary>
    public Camera? View => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Camera>() : null;

    protected override void OnEnable()
    {
        if (View is { } view) view.Enabled = true;
        _dragging = false;
        if (Feed is not null) return;
        PlaceView();
        Track();
    }

    protected override void OnDisable()
    {
        if (View is { } view) view.Enabled = false;
        if (World is not { } world) return;
        var targets = ImageTarget.In(world);
        for (var i = 0; i < targets.Count; i++) targets[i].SetTracked(false);
    }

    protected override void OnUpdate()
    {
        var context = UiEventSystem.Of(World)?.Context ?? EngineContext.Current;
        if (Feed is not null)
        {
            Film(context);
            return;
        }
        if (context is not null)
        {
            _time += context.Time.DeltaTime;
            if (FollowPointer) ReadPointer(context);
        }
        PlaceView();
        Track();
    }

    // The window's aspect (width ÷ height); a portrait phone's before the display is known.
    private static float Aspect(EngineContext? context) =>
        context is { Display: { Width: > 0, Height: > 0 } d } ? d.Width / (float)d.Height : 450f / 800f;

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y as near <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-8f) x = Vector3.Cross(Vector3.UnitZ, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
