using System.Numerics;
using Velloria.Engine.Ar;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Tests.Ar;

/// <summary>The AR camera filming with a camera feed: the view placed by the card's pose, the picture behind it, found and lost, and the fall back to the room.</summary>
public class LiveTrackingTests
{
    private static readonly CameraModel Model = new(640, 480, 560, 555, 331, 236);

    /// <summary>A camera feed whose pictures and state the test sets.</summary>
    private sealed class FakeFeed : ICameraFeed
    {
        public readonly FrameExchange Exchange = new();

        public string Description => "camera 0";

        public CameraFeedState State { get; set; } = CameraFeedState.Running;

        public string? Failure { get; set; }

        public CameraModel? Model { get; set; } = LiveTrackingTests.Model;

        public void Start() { }

        public bool TryTakeFrame(out CameraFrame frame) => Exchange.TryTake(out frame);

        public void Publish(CardPose? pose, long sequence = 1)
        {
            var back = Exchange.Back;
            back.EnsureSize(Model!.Width, Model.Height);
            back.Sequence = sequence;
            back.Observation = pose is { } p ? new CardObservation { Found = true, Pose = p, Inliers = 100 } : default;
            Exchange.Publish();
        }

        public void Dispose() { }
    }

    private sealed record Scene(ImageTarget Target, TrackingCamera Tracking, Camera View, CameraBackdrop Backdrop, GameObject Room, FakeFeed Feed);

    private static Scene Build(EngineFixture e)
    {
        var card = new GameObject("ImageTarget");
        var target = card.AddComponent<ImageTarget>();
        target.Size = new Vector2(24, 24);
        new GameObject("Anchor").Transform.SetParent(card.Transform);
        var rig = new GameObject("ARCamera");
        var tracking = rig.AddComponent<TrackingCamera>();
        tracking.Enabled = false;
        tracking.FollowPointer = false;
        var viewObject = new GameObject("Camera");
        var view = viewObject.AddComponent<Camera>();
        view.FieldOfView = 48;
        view.FarClip = 2000;
        viewObject.Transform.SetParent(rig.Transform);
        var backdropObject = new GameObject("Backdrop");
        backdropObject.AddComponent<MeshRenderer>();
        var backdrop = backdropObject.AddComponent<CameraBackdrop>();
        backdropObject.Transform.SetParent(viewObject.Transform);
        backdropObject.SetActive(false);
        var room = new GameObject("Room");
        room.Transform.SetParent(rig.Transform);
        tracking.Room = room;
        e.World.AddRoot(card);
        e.World.AddRoot(rig);
        tracking.Enabled = true;
        var feed = new FakeFeed();
        tracking.UseFeed(feed);
        e.Host.Step();
        return new Scene(target, tracking, view, backdrop, room, feed);
    }

    /// <summary>A camera <paramref name="distance"/> mm from the card's middle, leaning <paramref name="tilt"/>° towards +x of the card, looking at it.</summary>
    private static CardPose Look(float distance, float tilt, float roll)
    {
        var t = tilt * MathF.PI / 180;
        var eye = distance * new Vector3(MathF.Sin(t), 0, -MathF.Cos(t));
        var forward = Vector3.Normalize(-eye);
        var down = Vector3.Normalize(Vector3.UnitY - Vector3.Dot(Vector3.UnitY, forward) * forward);
        var right = Vector3.Cross(down, forward);
        var r = roll * MathF.PI / 180;
        var x = right * MathF.Cos(r) + down * MathF.Sin(r);
        var y = down * MathF.Cos(r) - right * MathF.Sin(r);
        // Rows x, y, forward turn the card's space into the camera's; System.Numerics takes the transpose.
        var m = new Matrix4x4(x.X, y.X, forward.X, 0, x.Y, y.Y, forward.Y, 0, x.Z, y.Z, forward.Z, 0, 0, 0, 0, 1);
        var rotation = Quaternion.CreateFromRotationMatrix(m);
        return new CardPose(rotation, -Vector3.Transform(eye, rotation));
    }

    /// <summary>Where a pixel of the camera's picture shows in the view (viewport units), by the view's field of view and the window's aspect.</summary>
    private static Vector2 PixelInView(Camera view, float aspect, double u, double v)
    {
        var tanY = Math.Tan(view.FieldOfView * Math.PI / 360);
        var tanX = tanY * aspect;
        return new Vector2((float)(0.5 + (u - Model.Cx) / Model.Fx / (2 * tanX)), (float)(0.5 + (v - Model.Cy) / Model.Fy / (2 * tanY)));
    }

    public static TheoryData<float, float, float> Poses => new()
    {
        { 300, 0, 0 },
        { 450, 35, 20 },
        { 700, 60, -35 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_card_s_corners_and_the_camera_picture_line_up_in_the_view_where_the_camera_saw_them(float distance, float tilt, float roll)
    {
        using var e = new EngineFixture();
        var s = Build(e);
        var pose = Look(distance, tilt, roll);

        s.Feed.Publish(pose);
        e.Host.Step();

        var aspect = 450f / 800f;
        // The card's corners (top left, clockwise, millimetres) and where they are on the target.
        (Vector2 Card, float U, float V)[] corners = [(new(-75, -75), 0, 1), (new(75, -75), 1, 1), (new(75, 75), 1, 0), (new(-75, 75), 0, 0)];
        foreach (var (card, u, v) in corners)
        {
            var seen = pose.ToCamera(new Vector3(card, 0));
            var (px, py) = Model.Project(seen.X, seen.Y, seen.Z);
            var expected = PixelInView(s.View, aspect, px, py);
            var drawn = s.View.WorldToViewportPoint(s.Target.PointOnPicture(u, v), aspect);
            Assert.True(Vector2.Distance(expected, new Vector2(drawn.X, drawn.Y)) < 1e-3f, $"corner {card}: drawn at {drawn}, seen at {expected}");
        }
        // The picture behind: its corners where the camera's picture has them.
        var quad = s.Backdrop.Transform.LocalToWorld;
        foreach (var (local, u, v) in new[] { (new Vector3(-0.5f, 0, 0.5f), 0.0, 0.0), (new Vector3(0.5f, 0, -0.5f), 640.0, 480.0) })
        {
            var drawn = s.View.WorldToViewportPoint(Vector3.Transform(local, quad), aspect);
            var expected = PixelInView(s.View, aspect, u, v);
            Assert.True(Vector2.Distance(expected, new Vector2(drawn.X, drawn.Y)) < 1e-3f, $"picture corner {u},{v}: drawn at {drawn}, expected {expected}");
        }
        // Cropped, not squeezed: the window shows part of the picture's width and all of its height (about the principal point).
        Assert.Equal(2 * Math.Atan(Model.Cy / Model.Fy) * 180 / Math.PI, s.View.FieldOfView, 3);
    }

    [Fact]
    public void The_card_is_found_and_lost_with_the_pictures_and_the_pictures_fill_the_backdrop_without_allocating()
    {
        using var e = new EngineFixture();
        var s = Build(e);
        var changes = new List<bool>();
        void Heard(ImageTarget _, bool found) => changes.Add(found);
        s.Target.TrackingChanged += Heard;
        Assert.False(s.Room.ActiveSelf);
        Assert.False(s.Target.IsTracked);

        s.Feed.Publish(Look(400, 20, 0));
        e.Host.Step();
        Assert.True(s.Target.IsTracked);
        Assert.True(s.Target.Anchor!.ActiveSelf);
        Assert.True(s.Backdrop.GameObject.ActiveSelf);
        Assert.Equal(1, s.Backdrop.FramesShown);

        s.Feed.Publish(null);
        e.Host.Step();
        Assert.False(s.Target.IsTracked);
        Assert.False(s.Target.Anchor!.ActiveSelf);
        Assert.Equal([true, false], changes);
        s.Target.TrackingChanged -= Heard;

        // Steady filming: a picture a frame, the card in view and out again, nothing allocated.
        var pose = Look(400, 20, 0);
        for (var i = 0; i < 20; i++)
        {
            s.Feed.Publish(i % 10 < 5 ? pose : null, i);
            e.Host.Step();
        }
        var version = s.Backdrop.Picture!.Version;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            s.Feed.Publish(i % 10 < 5 ? pose : null, 100 + i);
            e.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(version + 120, s.Backdrop.Picture.Version);
    }

    [Fact]
    public void A_feed_that_fails_gives_way_to_the_simulated_room_with_its_reason()
    {
        using var e = new EngineFixture();
        var s = Build(e);
        s.Feed.Publish(Look(400, 0, 0));
        e.Host.Step();
        Assert.True(s.Target.IsTracked);

        s.Feed.State = CameraFeedState.Failed;
        s.Feed.Failure = "camera 0 stopped giving pictures";
        e.Host.Step();

        Assert.Null(s.Tracking.Feed);
        Assert.Equal("camera 0 stopped giving pictures", s.Tracking.FeedFailure);
        Assert.True(s.Room.ActiveSelf);
        Assert.False(s.Backdrop.GameObject.ActiveSelf);
        Assert.Equal(48, s.View.FieldOfView);
        // The hand-held phone of the room looks at the card again.
        (s.Tracking.Heading, s.Tracking.Elevation, s.Tracking.Distance, s.Tracking.Sway) = (0, 50, 70, 0);
        e.Host.Step();
        Assert.True(s.Target.IsTracked);
    }
}
