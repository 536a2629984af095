/*
 * Tests card tracking with the simulated phone, where the view's placement alone decides whether
 * the card is seen. A shared scene supplies a card with an anchor and a switched-off tracking
 * camera; the tests then place or tilt the view and check the visible share, the anchor, the
 * limits and the sway. The last test covers how a template's material gets its texture.
 */
using System.Numerics;
using Velloria.Engine.Ar;
using Velloria.Engine.Hosting;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Tests.Ar;

public class TrackingTests
{
    /// <summary>A card of 20 × 20 at the origin with an anchor, and a tracking camera (switched off) whose first child is its view.</summary>
    private static (ImageTarget Target, TrackingCamera Tracking, Camera View) Scene(EngineFixture e)
    {
        var card = new GameObject("Card");
        var target = card.AddComponent<ImageTarget>();
        target.Size = new Vector2(20, 20);
        new GameObject("Anchor").Transform.SetParent(card.Transform);
        var rig = new GameObject("ARCamera");
        var tracking = rig.AddComponent<TrackingCamera>();
        // Switched off before the rig joins the world, so tests start untracked and choose when
        // tracking begins.
        tracking.Enabled = false;
        tracking.FollowPointer = false;
        // No sway, so the poses the tests set stay exact; the sway test turns it back on.
        tracking.Sway = 0;
        var view = new GameObject("View");
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 48;
        view.Transform.SetParent(rig.Transform);
        e.World.AddRoot(card);
        e.World.AddRoot(rig);
        e.Host.Step();
        return (target, tracking, camera);
    }

    /// <summary>
    /// The last number is the expected share: 0 and 1 are matched exactly, anything else is a lower
    /// bound.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Views => new()
    {
        // what, heading, elevation, tilt, distance, lowest and highest share seen
        { "above, in front", 0, 45, 0, 70, 1 },
        { "walked round behind", 180, 45, 0, 70, 1 },
        { "tilted up to the wall", 0, 45, 50, 70, 0 },
        { "edge on, low over the table", 0, 3, 0, 70, 0 },
        // So close that only part of the card is in the picture: too little to be tracked.
        { "close, the card wider than the view", 0, 80, 0, 18, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_share_of_the_card_in_view_follows_where_the_phone_is_and_where_it_points(string what, float heading, float elevation, float tilt, float distance, float share)
    {
        using var e = new EngineFixture();
        var (target, tracking, view) = Scene(e);
        (tracking.MinElevation, tracking.MinDistance) = (1, 1);
        (tracking.Heading, tracking.Elevation, tracking.Tilt, tracking.Distance) = (heading, elevation, tilt, distance);
        // Places the view directly, since the camera is off. The minimums were lowered to 1 so
        // that elevation 3 and distance 18 lie within the limits.
        tracking.PlaceView();

        // The window is portrait, 0.5625 as wide as high. At distance 18 the view is about 2 × 18
        // × tan 24° × 0.5625 = 9 units wide, against a card of 20.
        var seen = TargetVisibility.VisibleShare(view, target, 450f / 800f);

        if (share is 0 or 1) Assert.True(seen == share, $"{what}: {seen}");
        else Assert.InRange(seen, share, 0.45f);
    }

    [Fact]
    public void A_card_seen_from_below_is_not_seen_and_one_behind_the_camera_neither()
    {
        using var e = new EngineFixture();
        var (target, _, view) = Scene(e);
        // From below and looking up, the card is straight ahead but shows its back.
        view.Transform.Position = new Vector3(0, -60, 0);
        // Looking along Y, the up direction has to be another axis, so Z is given.
        view.Transform.Rotation = TrackingCamera.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        Assert.Equal(0f, TargetVisibility.VisibleShare(view, target, 1f));
        // Now above the card and still looking up, so the card lies behind the camera.
        view.Transform.Position = new Vector3(0, 60, 0);
        view.Transform.Rotation = TrackingCamera.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        Assert.Equal(0f, TargetVisibility.VisibleShare(view, target, 1f));
    }

    [Fact]
    public void Tracking_shows_the_anchor_only_while_switched_on_and_the_card_is_in_view()
    {
        using var e = new EngineFixture();
        var (target, tracking, view) = Scene(e);
        // Off, as the AR camera starts: nothing is tracked and the view does not draw.
        Assert.False(target.Anchor!.ActiveSelf);
        Assert.False(target.IsTracked);

        tracking.Enabled = true;
        // No step in between: switching on must already enable the view and find the card.
        Assert.True(view.Enabled);
        Assert.True(target.IsTracked && target.Anchor.ActiveSelf);

        tracking.TiltBy(50);
        // Unlike switching on, a tilt is judged after the next step.
        e.Host.Step();
        Assert.False(target.IsTracked || target.Anchor.ActiveSelf);
        tracking.TiltBy(-50);
        e.Host.Step();
        Assert.True(target.IsTracked && target.Anchor.ActiveSelf);
        // Found on switching on, lost by the tilt, found again on tilting back: three changes. The
        // count is taken before switching off.
        Assert.Equal(3, target.TrackingChanges);

        tracking.Enabled = false;
        Assert.False(view.Enabled);
        // Switching off loses the card at once, again without a step.
        Assert.False(target.IsTracked || target.Anchor.ActiveSelf);

        // The hand's limits: no closer than the nearest distance, no further tilt than the most.
        tracking.Approach(100);
        Assert.Equal(tracking.MinDistance, tracking.Distance);
        tracking.TiltBy(500);
        Assert.Equal(tracking.MaxTilt, tracking.Tilt);
        tracking.Walk(-30);
        // The heading wraps within the circle: 30° back from 0 is 330, not -30.
        Assert.Equal(330, tracking.Heading, 3);
    }

    [Fact]
    public void The_phone_sways_a_little_with_time_but_keeps_the_card_in_the_middle()
    {
        using var e = new EngineFixture();
        var (target, tracking, view) = Scene(e);
        tracking.Sway = 0.5f;
        tracking.Enabled = true;
        // Read after switching on, which has already placed the view.
        var first = view.Transform.Position;
        for (var i = 0; i < 30; i++)
        {
            // The sway follows the clock, which moves only by hand here; thirty steps make half a
            // second.
            e.Clock.Advance(1 / 60.0);
            e.Host.Step();
        }
        Assert.NotEqual(first, view.Transform.Position);
        // The lower bound proves real movement, the upper one that it stays small beside the
        // viewing distance.
        Assert.InRange(Vector3.Distance(first, view.Transform.Position), 0.01f, 2f);
        // The card's middle must stay near 0.5, 0.5, so the view has to keep aiming at it while
        // its position moves.
        var middle = view.WorldToViewportPoint(target.PointOnPicture(0.5f, 0.5f), 450f / 800f);
        Assert.InRange(middle.X, 0.45f, 0.55f);
        Assert.InRange(middle.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_material_in_a_template_takes_its_picture_by_path_and_a_missing_picture_is_an_error()
    {
        // The callback writes the picture and both templates into the fixture's folder, where the
        // resource paths "Card", "Print" and "Blank" find them.
        using var e = new EngineFixture(dir =>
        {
            File.WriteAllBytes(Path.Combine(dir, "Card.png"), PngEncoder.Encode(1, 1, [255, 0, 0, 255]));
            File.WriteAllText(Path.Combine(dir, "Print.template.json"),
                """{ "name": "Print", "components": [ { "type": "MeshRenderer", "Materials": [ { "texture": "Card", "colors": { "_Base_col": "#FFFFFF" } } ] }, { "type": "QuadMesh", "Size": [4, 4] } ] }""");
            File.WriteAllText(Path.Combine(dir, "Blank.template.json"),
                """{ "name": "Blank", "components": [ { "type": "MeshRenderer", "Materials": [ { "texture": "Nowhere" } ] } ] }""");
        });
        var print = e.World.Instantiate(e.Context.Resources.LoadTemplate("Print")!);
        var material = print.GetComponent<MeshRenderer>()!.Materials[0];
        // The same instance, not merely an equal picture: the material shares the texture that the
        // resources hand out for that path.
        Assert.Same(e.Context.Resources.Load<Velloria.Engine.Resources.TextureAsset>("Card"), material.Texture);
        Assert.Equal((1, 1), (material.Texture!.Width, material.Texture.Height));
        // Copying a material keeps the reference to its texture and does not duplicate the
        // picture.
        Assert.Same(material.Texture, material.Copy().Texture);
        // The missing picture surfaces while the template loads, before anything is instantiated,
        // and the message names the path.
        var error = Assert.Throws<Velloria.Engine.Templates.TemplateException>(() => e.Context.Resources.LoadTemplate("Blank"));
        Assert.Contains("no picture at 'Nowhere'", error.Message, StringComparison.Ordinal);
    }
}
