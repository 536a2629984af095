/*
 * Checks how a frame's drawing work is chosen from the world, and how a camera maps points to the
 * picture. Build collects the cameras in drawing order; Gather then fills a draw set with what one
 * camera may see, and the same set is reused from camera to camera. Tests add objects in a
 * deliberate order, because tree order settles ties between cameras and picks the ambient light.
 * The projection test needs only a camera and its transform.
 */
using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Tests.Scene3D;

public class SceneRenderListTests
{
    /// <summary>
    /// One triangle is enough, since a renderer is gathered only if it has a mesh.
    /// </summary>
    private static readonly Mesh Quad = new() { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };

    /// <summary>
    /// Without a parent the object becomes a root, so the order of the calls sets the tree order
    /// that the tests rely on.
    /// </summary>
    private static T Add<T>(World world, string name, int layer = RenderLayers.Default, GameObject? parent = null) where T : Component, new()
    {
        var go = new GameObject(name) { Layer = layer };
        var c = go.AddComponent<T>();
        if (parent is null) world.AddRoot(go);
        else go.Transform.SetParent(parent.Transform);
        return c;
    }

    [Fact]
    public void Cameras_draw_by_depth_then_tree_order_and_disabled_or_hidden_ones_are_left_out()
    {
        using var e = new EngineFixture();
        var w = e.World;
        var late = Add<Camera>(w, "late");
        late.Depth = 5;
        var first = Add<Camera>(w, "first");
        first.Depth = -1;
        // Both tie cameras keep the default depth, which sorts between -1 and 5. tieA comes first
        // because its object precedes holder in the tree.
        var tieA = Add<Camera>(w, "tieA");
        var holder = new GameObject("holder");
        w.AddRoot(holder);
        var tieB = Add<Camera>(w, "tieB", parent: holder);
        var off = Add<Camera>(w, "off");
        off.Enabled = false;
        var hidden = Add<Camera>(w, "hidden", parent: holder);
        hidden.GameObject.SetActive(false);

        var list = new SceneRenderList();
        list.Build(w);
        Assert.Equal(new[] { first, tieA, tieB, late }, list.Cameras);

        // tieB is not switched off itself; an inactive parent is enough to leave it out of the
        // next Build.
        holder.SetActive(false);
        list.Build(w);
        Assert.Equal(new[] { first, tieA, late }, list.Cameras);
    }

    [Fact]
    public void A_camera_gathers_only_what_is_on_the_layers_of_its_culling_mask()
    {
        using var e = new EngineFixture();
        var w = e.World;
        var main = Add<Camera>(w, "main");
        main.CullingMask = RenderLayers.Mask("Default");
        var icon = Add<Camera>(w, "icon", RenderLayers.FlowerIcon);
        icon.CullingMask = RenderLayers.Mask("FlowerIcon");
        // This camera keeps the default mask, which covers both layers used here.
        var all = Add<Camera>(w, "all");

        var rose = Add<MeshRenderer>(w, "rose");
        rose.Mesh = Quad;
        var iconRose = Add<MeshRenderer>(w, "iconRose", RenderLayers.FlowerIcon);
        iconRose.Mesh = Quad;
        Add<MeshRenderer>(w, "no mesh"); // nothing to draw
        var sun = Add<Light>(w, "sun");
        var iconSun = Add<Light>(w, "iconSun", RenderLayers.FlowerIcon);
        var ambient = Add<AmbientLight>(w, "ambient");
        var iconAmbient = Add<AmbientLight>(w, "iconAmbient", RenderLayers.FlowerIcon);
        var sparkles = Add<ParticleEffect>(w, "sparkles", RenderLayers.FlowerIcon);
        sparkles.Burst = 3;
        // The effect is started by hand with a burst of 3, so it has live particles to draw.
        sparkles.Play();

        var list = new SceneRenderList();
        list.Build(w);
        var set = new CameraDrawSet();

        list.Gather(main, set);
        Assert.Equal(new[] { rose }, set.Renderers);
        Assert.Equal(new[] { sun }, set.Lights);
        Assert.Same(ambient, set.Ambient);
        Assert.Empty(set.Particles);

        // Gathering into the used set must replace its contents: nothing found for main may
        // remain, and the ambient light has to change too.
        list.Gather(icon, set);
        Assert.Equal(new[] { iconRose }, set.Renderers);
        Assert.Equal(new[] { iconSun }, set.Lights);
        Assert.Same(iconAmbient, set.Ambient);
        Assert.Equal(new[] { sparkles }, set.Particles);

        list.Gather(all, set);
        Assert.Equal(new[] { rose, iconRose }, set.Renderers);
        Assert.Same(ambient, set.Ambient); // the first one
    }

    [Fact]
    public void Blur_is_gathered_only_while_enabled_and_drawing_once_is_a_request_the_backend_clears()
    {
        using var e = new EngineFixture();
        var camera = Add<Camera>(e.World, "camera");
        var blur = camera.GameObject.AddComponent<PostBlur>();
        var list = new SceneRenderList();
        var set = new CameraDrawSet();
        list.Build(e.World);
        list.Gather(camera, set);
        Assert.Same(blur, set.Blur);
        blur.Enabled = false;
        // No new Build is needed, because Gather looks at the blur's enabled state when it is
        // called.
        list.Gather(camera, set);
        Assert.Null(set.Blur);

        // With continuous rendering off, the camera is due only after RenderOnce, and only until
        // MarkRendered clears that request.
        camera.RenderEveryFrame = false;
        Assert.False(camera.IsDue);
        camera.RenderOnce();
        Assert.True(camera.IsDue);
        camera.TargetTexture = new Resources.RenderTexture(8, 8);
        var version = camera.TargetTexture.Version;
        camera.MarkRendered();
        Assert.False(camera.IsDue);
        Assert.Equal(1, camera.RenderCount);
        // Marking the camera as rendered also raises its target's version, so users of the texture
        // can notice the new picture.
        Assert.True(camera.TargetTexture.Version > version);
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void The_camera_looks_along_its_forward_axis_with_x_to_the_right_and_y_up(CameraProjection projection)
    {
        var go = new GameObject("camera");
        go.Transform.LocalPosition = new Vector3(0, 20, -100);
        var camera = go.AddComponent<Camera>();
        camera.Projection = projection;

        var centre = camera.WorldToViewportPoint(new Vector3(0, 20, 0), 0.5f);
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        // Z is the distance along the view axis: from z = -100 to 0 is 100. X and Y are 0.5 at the
        // centre, and Y shrinks towards the top.
        Assert.Equal(100f, centre.Z, 3);
        var right = camera.WorldToViewportPoint(new Vector3(5, 25, 0), 0.5f);
        Assert.True(right.X > 0.5f && right.Y < 0.5f, $"{right}"); // right and up on the picture

        // Turned to look along +x (a positive turn about y): +z is now on the left.
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var ahead = camera.WorldToViewportPoint(new Vector3(50, 0, 0), 1f);
        Assert.Equal(new Vector3(0.5f, 0.5f, 50f), ahead, new ToleranceComparer(1e-3f));
        // Facing +x with y up, the camera's right is -z, so a point at z = 10 falls left of the
        // centre.
        Assert.True(camera.WorldToViewportPoint(new Vector3(50, 0, 10), 1f).X < 0.5f);
    }

    /// <summary>
    /// Compares by distance, so rounding from the 90° turn does not fail the check.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within tolerance must have equal hash codes, and a constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
