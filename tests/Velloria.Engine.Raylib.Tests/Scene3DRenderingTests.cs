/*
 * Builds small 3D scenes with Scene3DBuilder, renders them through the backend and checks single
 * pixels, counters or captured frames. A typical test starts from NewScene, adds cameras, lights
 * and shapes inside window.Run, calls window.Render for a picture, and looks at the pixel where
 * PixelOf says a world point lands, often through Luma so that one number stands for brightness.
 * Tests that draw into a RenderTexture release it in a finally block, and a capture is requested
 * before the host is stepped. The tests share one window, so NewScene asks for a new root first.
 */
using System.Numerics;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;
using Velloria.Engine.Scene3D;
using static Velloria.Engine.Raylib.Tests.Scene3DBuilder;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>The 3D scene drawn by the real backend in a hidden window, checked by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class Scene3DRenderingTests(WindowFixture window)
{
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;
    private static readonly (byte, byte, byte) BackdropPx = SceneBuilder.Rgb(Backdrop);

    /// <summary>
    /// NewRoot comes before the world is read; the UI root it returns is not needed here.
    /// </summary>
    private World NewScene()
    {
        window.NewRoot();
        return window.World;
    }

    /// <summary>The window pixel a world point lands on.</summary>
    private static (int X, int Y) PixelOf(Camera camera, Vector3 point)
    {
        // WorldToViewportPoint gives fractions of the picture, which are scaled to pixels and cut
        // to whole numbers: (0.5, 0.5) becomes (W / 2, H / 2). The aspect ratio must be the
        // window's; the cast keeps W / H from being an integer division.
        var p = camera.WorldToViewportPoint(point, W / (float)H);
        return ((int)(p.X * W), (int)(p.Y * H));
    }

    /// <summary>
    /// Integer brightness from 0 to 255, weighted 3 to 6 to 1: white gives 255 and pure red 765 /
    /// 10 = 76.
    /// </summary>
    private static int Luma((byte R, byte G, byte B) p) => (p.R * 3 + p.G * 6 + p.B) / 10;

    [Fact]
    public void A_lit_sphere_covers_its_projection_and_is_brighter_towards_the_light()
    {
        var world = NewScene();
        Camera camera = null!;
        window.Run(() =>
        {
            camera = Camera(world, new Vector3(0, 0, -50), Vector3.Zero);
            Sun(world, new Vector3(1, -1, 1)); // from the upper left, in front
            Shape(world, TestMeshes.Sphere(5f), Vector3.Zero, new Color(0.9f, 0.3f, 0.4f));
        });
        var shot = window.Render();
        var centre = PixelOf(camera, Vector3.Zero);
        // The other samples stand on PixelOf, so it is proved first on the point the camera looks
        // at.
        Assert.Equal((W / 2, H / 2), centre);
        // Both points lie about 5.2 from the centre, just off the surface of radius 5 and on the
        // camera's side, so their pixels fall on the ball: one towards the light, one away from
        // it.
        var lit = PixelOf(camera, new Vector3(-3, 3, -3));
        var shadow = PixelOf(camera, new Vector3(3, -3, -3));
        Assert.False(shot.Near(centre.X, centre.Y, BackdropPx, 40));
        Assert.True(Luma(shot.At(lit.X, lit.Y)) > Luma(shot.At(shadow.X, shadow.Y)) + 40, $"{shot.At(lit.X, lit.Y)} vs {shot.At(shadow.X, shadow.Y)}");
        // The shadow side is soft, not black; outside the silhouette the background is untouched.
        Assert.True(Luma(shot.At(shadow.X, shadow.Y)) > 30);
        var outside = PixelOf(camera, new Vector3(7, 0, 0));
        Assert.True(shot.Near(outside.X, outside.Y, BackdropPx, 2));
        // Smooth: along a line across the ball the brightness steps gently, with no bands or facets.
        var row = centre.Y;
        // Four of the five units of radius are scanned, which keeps the jump at the silhouette out
        // of the test.
        var (x0, x1) = (PixelOf(camera, new Vector3(-4, 0, 0)).X, PixelOf(camera, new Vector3(4, 0, 0)).X);
        for (var x = x0; x < x1; x++)
            Assert.InRange(Luma(shot.At(x + 1, row)) - Luma(shot.At(x, row)), -6, 6);
    }

    [Fact]
    public void A_culling_mask_leaves_out_the_renderers_and_lights_of_other_layers()
    {
        var world = NewScene();
        Camera camera = null!;
        window.Run(() =>
        {
            camera = Camera(world, new Vector3(0, 0, -60), Vector3.Zero);
            camera.CullingMask = RenderLayers.Mask("Default");
            // Both lights shine straight away from the camera, so the side it sees is lit in full
            // and its brightness depends on which lights count.
            Sun(world, new Vector3(0, 0, 1), 0.6f);
            Sun(world, new Vector3(0, 0, 1), 3f, RenderLayers.FlowerIcon); // would flood the ball with light
            Shape(world, TestMeshes.Sphere(4f), new Vector3(-6, 0, 0), new Color(0.5f, 0.5f, 0.5f));
            Shape(world, TestMeshes.Sphere(4f), new Vector3(6, 0, 0), new Color(0.5f, 0.5f, 0.5f), RenderLayers.FlowerIcon);
        });
        var shot = window.Render();
        var shown = PixelOf(camera, new Vector3(-6, 0, 0));
        var left = PixelOf(camera, new Vector3(6, 0, 0));
        Assert.True(shot.Near(left.X, left.Y, BackdropPx, 2));
        // The grey ball under the 0.6 light alone. The upper limit fails if the light of strength
        // 3 leaks in from the other layer.
        Assert.InRange(Luma(shot.At(shown.X, shown.Y)), 60, 200);

        window.Run(() => camera.CullingMask = RenderLayers.Everything);
        shot = window.Render();
        Assert.False(shot.Near(left.X, left.Y, BackdropPx, 20));
        Assert.True(Luma(shot.At(shown.X, shown.Y)) > 230); // the second light now counts too
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_the_depth_buffer_hides_what_is_behind()
    {
        var world = NewScene();
        Camera front = null!, back = null!;
        window.Run(() =>
        {
            // The front camera is added first and the back one second, so drawing them in the
            // order of adding would fail; Depth has to decide.
            front = Camera(world, new Vector3(0, 0, -50), Vector3.Zero);
            front.Depth = 1;
            front.ClearFlags = CameraClearFlags.DepthOnly;
            back = Camera(world, new Vector3(0, 0, -50), Vector3.Zero);
            back.BackgroundColor = new Color(1, 0, 0);
            back.CullingMask = 0; // only clears
            Sun(world, new Vector3(0, 0, 1));
            Shape(world, TestMeshes.Sphere(3f), Vector3.Zero, new Color(0, 1, 0));
            // Without a depth test, painting in the order of adding would let this ball cover the
            // green one.
            Shape(world, TestMeshes.Sphere(6f), new Vector3(0, 0, 20), new Color(0, 0, 1)); // drawn later, farther
        });
        var shot = window.Render();
        var centre = PixelOf(front, Vector3.Zero);
        var p = shot.At(centre.X, centre.Y);
        Assert.True(p.G > 150 && p.G > p.B + 80, $"the near green ball in front of the far blue one: {p}");
        // Seen from z = -50, this point is 4.5 / 70 = 0.064 off the axis; the green ball reaches
        // about 3 / 50 = 0.060 and the blue one 6 / 70 = 0.086, so the pixel falls on blue just
        // outside the green.
        var ring = PixelOf(front, new Vector3(0, 4.5f, 20));
        p = shot.At(ring.X, ring.Y);
        Assert.True(p.B > 150 && p.B > p.G + 80, $"the far ball round it: {p}");
        Assert.True(shot.Near(10, 10, (255, 0, 0), 2), "cleared to red by the earlier camera, kept by the later");

        window.Run(() => back.Depth = 2); // now the red clear comes last and covers everything
        Assert.True(window.Render().Near(centre.X, centre.Y, (255, 0, 0), 2));
    }

    [Fact]
    public void Single_sided_faces_show_only_their_front_and_double_sided_ones_both()
    {
        var world = NewScene();
        MeshRenderer quad = null!;
        Camera camera = null!;
        window.Run(() =>
        {
            camera = Camera(world, new Vector3(0, 0, -40), Vector3.Zero);
            Sun(world, new Vector3(0, 0, 1));
            // Faces −z (towards the camera): cross((0,1,0) − 0, (1,0,0) − 0) = −z.
            var mesh = new Mesh("Quad")
            {
                Vertices = [new(-5, -5, 0), new(-5, 5, 0), new(5, -5, 0), new(5, 5, 0)],
                Triangles = [0, 1, 2, 2, 1, 3],
            };
            // The vertices were given without normals, and lighting needs them.
            mesh.RecalculateNormals();
            quad = Shape(world, mesh, Vector3.Zero, new Color(1, 1, 1));
        });
        var centre = PixelOf(camera, Vector3.Zero);
        Assert.False(window.Render().Near(centre.X, centre.Y, BackdropPx, 20));
        // Half a turn shows the camera the back, which is culled while the material is
        // single-sided, leaving the background.
        window.Run(() => quad.Transform.LocalEulerAngles = new Vector3(0, 180, 0));
        Assert.True(window.Render().Near(centre.X, centre.Y, BackdropPx, 2));
        // Mirrored in z as well as turned: the front faces the camera again, and is lit as a front.
        window.Run(() => quad.Transform.LocalScale = new Vector3(1, 1, -1));
        // The quad lies at z = 0, so the mirroring moves no vertex; only the negative scale tells
        // that the front faces the camera again, and culling has to take its sign into account.
        var mirrored = window.Render().At(centre.X, centre.Y);
        Assert.True(Luma(mirrored) > 150, $"{mirrored}");
        window.Run(() => quad.Transform.LocalScale = Vector3.One);

        window.Run(() => quad.Materials[0].DoubleSided = true);
        var back = window.Render().At(centre.X, centre.Y);
        Assert.True(Luma(back) > 150, $"the back face, lit through its flipped normal: {back}");
        window.Run(() => quad.Materials[0].SetFloat("_Back_shade", 0.3f));
        var shaded = window.Render().At(centre.X, centre.Y);
        Assert.True(Luma(shaded) < Luma(back) - 15, $"{shaded} against {back}");
    }

    [Fact]
    public void A_camera_into_a_render_texture_draws_once_when_asked_with_smooth_edges_on_a_clear_background()
    {
        var world = NewScene();
        var target = new RenderTexture(256, 256);
        Camera camera = null!;
        try
        {
            window.Run(() =>
            {
                camera = Camera(world, new Vector3(0, 0, -50), Vector3.Zero);
                camera.TargetTexture = target;
                // With RenderEveryFrame off the camera draws only after RenderOnce, which the
                // count of 0 below confirms.
                camera.RenderEveryFrame = false;
                camera.BackgroundColor = Color.Clear;
                camera.CullingMask = RenderLayers.Mask("FlowerIcon");
                Sun(world, new Vector3(0, -1, 1), layer: RenderLayers.FlowerIcon);
                Shape(world, TestMeshes.Sphere(8f), Vector3.Zero, new Color(1, 0.5f, 0.2f), RenderLayers.FlowerIcon);
            });
            window.Render();
            Assert.Equal(0, camera.RenderCount); // not asked yet

            CaptureRequest request = null!;
            window.Run(() =>
            {
                // Both requests are placed before the steps that serve them. Three frames are run,
                // yet the camera may draw in only one of them.
                camera.RenderOnce();
                request = window.Context.Capture.Request(target);
                window.Host.Step(3);
            });
            Assert.Equal(1, camera.RenderCount);
            var frame = request.Frame!;
            Assert.Equal((256, 256), (frame.Width, frame.Height));
            var middle = frame.At(128, 128);
            Assert.True(middle.A > 0.99f && middle.R > 0.5f, $"{middle}");
            Assert.Equal(0f, frame.At(2, 2).A); // outside the ball: transparent
            // Supersampled: the silhouette has partly covered pixels, and their colour is not darkened by the blend.
            var edge = Enumerable.Range(0, 128).Select(x => frame.At(x, 128)).Where(c => c.A is > 0.1f and < 0.9f).ToList();
            Assert.NotEmpty(edge);
            // Were the colour scaled by alpha, a pixel with alpha 0.2 would have a red of at most
            // 0.2 and fail.
            Assert.All(edge, c => Assert.True(c.R > 0.3f, $"{c}"));
        }
        finally
        {
            target.Release();
        }
    }

    /// <summary>
    /// In the last two cases the factor matches a longest side of 4096 pixels: 4096 / 3000 = 1.365
    /// and 4096 / 4096 = 1. That is not the sole limit, since 2000 by 2000 gets 1.5 although
    /// doubling would need just 4000.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 2f)]
    [InlineData(1080, 1920, 1.5f)]
    [InlineData(2000, 2000, 1.5f)]
    [InlineData(3000, 2000, 1.365f)]
    [InlineData(4096, 4096, 1f)]
    public void Cameras_that_clear_are_supersampled_by_two_and_large_pictures_still_by_half_as_much_again(int w, int h, float factor) =>
        Assert.Equal(factor, window.Run(() => window.Backend.Scene.SupersampleFactor(w, h)), 3);

    [Fact]
    public void A_picture_too_large_for_the_supersample_budget_still_has_smooth_edges()
    {
        var world = NewScene();
        var target = new RenderTexture(2200, 2200);
        try
        {
            CaptureRequest request = null!;
            window.Run(() =>
            {
                var camera = Camera(world, new Vector3(0, 0, -50), Vector3.Zero);
                camera.TargetTexture = target;
                camera.BackgroundColor = new Color(0, 0, 0);
                Sun(world, new Vector3(0, 0, 1));
                // Unlit white on black has no shading, so a grey pixel in the row comes from
                // smoothing the edge.
                Shape(world, TestMeshes.Sphere(8f), Vector3.Zero, new Color(1, 1, 1)).Materials[0].Shader = Material.UnlitShader;
                request = window.Context.Capture.Request(target);
                window.Host.Step(3);
            });
            var frame = request.Frame!;
            // Along the middle row the ball's edge steps from black to white through grey pixels.
            var row = Enumerable.Range(0, 1100).Select(x => frame.At(x, 1100).R).ToList();
            var greys = row.Count(v => v is > 0.15f and < 0.85f);
            // No grey would be a hard, jagged edge, more than six a blurred one. The 1100 pixels
            // read are the left half, so one edge is counted.
            Assert.InRange(greys, 1, 6);
        }
        finally
        {
            target.Release();
        }
    }

    [Fact]
    public void Blur_softens_the_picture_and_switching_it_off_brings_the_sharp_one_back()
    {
        var world = NewScene();
        Camera camera = null!;
        PostBlur blur = null!;
        window.Run(() =>
        {
            camera = Camera(world, new Vector3(0, 0, -50), Vector3.Zero);
            camera.BackgroundColor = new Color(0, 0, 0);
            Sun(world, new Vector3(0, 0, 1));
            Shape(world, TestMeshes.Sphere(8f), Vector3.Zero, new Color(1, 1, 1), doubleSided: true).Materials[0].Shader = Material.UnlitShader;
            blur = camera.GameObject.AddComponent<PostBlur>();
            blur.Strength = 12f;
            blur.Enabled = false;
        });
        var edge = PixelOf(camera, new Vector3(8.4f, 0, 0)).X; // near the silhouette, from the centre outwards
        // Counts the half-bright pixels in the 60 around the outline: black and white ones are
        // left out, so the number is the width of the edge.
        int Ramp(Shot s) => Enumerable.Range(edge - 30, 60).Count(x => Luma(s.At(x, H / 2)) is > 20 and < 235);
        var sharp = window.Render();
        window.Run(() => blur.Enabled = true);
        var soft = window.Render();
        Assert.True(Ramp(soft) > Ramp(sharp) + 10, $"blurred edge {Ramp(soft)} px wide, sharp {Ramp(sharp)}");
        Assert.True(Luma(soft.At(W / 2, H / 2)) > 230, "the middle of the ball stays white");
        window.Run(() => blur.Enabled = false);
        Assert.Equal(Ramp(sharp), Ramp(window.Render()));
    }

    [Fact]
    public void Particles_show_as_soft_dots_and_a_changed_mesh_is_uploaded_again()
    {
        var world = NewScene();
        MeshRenderer ball = null!;
        Camera camera = null!;
        window.Run(() =>
        {
            camera = Camera(world, new Vector3(0, 0, -50), Vector3.Zero);
            camera.BackgroundColor = new Color(0, 0, 0);
            var go = new GameObject("Glow");
            go.Transform.LocalPosition = new Vector3(-6, 0, 0);
            var effect = go.AddComponent<ParticleEffect>();
            // A single particle that neither moves nor changes size or colour over a lifetime of
            // 100, so the picture does not depend on the moment it is taken.
            effect.Burst = 1;
            effect.EmissionRate = 0;
            effect.StartSpeed = 0;
            effect.Lifetime = 100;
            effect.StartSize = effect.EndSize = 6f;
            effect.StartColor = effect.EndColor = new Color(1, 0.8f, 0.4f, 1);
            world.AddRoot(go);
            ball = Shape(world, TestMeshes.Sphere(2f), new Vector3(6, 0, 0), new Color(1, 1, 1));
            ball.Materials[0].Shader = Material.UnlitShader;
        });
        var shot = window.Render();
        var dot = PixelOf(camera, new Vector3(-6, 0, 0));
        var rim = PixelOf(camera, new Vector3(-8.5f, 0, 0));
        Assert.True(Luma(shot.At(dot.X, dot.Y)) > 150, $"{shot.At(dot.X, dot.Y)}");
        // 2.5 units from its middle the dot must still glow, but at no more than half its
        // brightness; a hard disc would fail the upper limit.
        Assert.InRange(Luma(shot.At(rim.X, rim.Y)), 1, Luma(shot.At(dot.X, dot.Y)) / 2); // fading towards its edge

        // Uploads and Updates are counted apart: the changed mesh must reuse the GPU copy it has,
        // so only Updates may rise, by one.
        var uploads = window.Backend.Scene.Meshes.Uploads;
        var updates = window.Backend.Scene.Meshes.Updates;
        window.Run(() =>
        {
            var v = ball.Mesh!.Vertices;
            for (var i = 0; i < v.Length; i++) v[i] *= 2f;
            // Writing into the array gives no signal by itself; MarkChanged reports the edit.
            ball.Mesh.MarkChanged();
        });
        shot = window.Render();
        // The doubled ball has radius 4 round x = 6; x = 3 is 3 units off, beyond the old 2 and
        // within the new 4.
        var grown = PixelOf(camera, new Vector3(3f, 0, 0)); // outside the ball before, inside now
        Assert.True(Luma(shot.At(grown.X, grown.Y)) > 200);
        Assert.Equal((uploads, updates + 1), (window.Backend.Scene.Meshes.Uploads, window.Backend.Scene.Meshes.Updates));
    }

    [Fact]
    public void Gpu_copies_of_meshes_and_offscreen_pictures_are_let_go_once_nothing_draws_them()
    {
        var world = NewScene();
        MeshRenderer ball = null!;
        window.Run(() =>
        {
            // PostBlur makes the camera draw by way of offscreen pictures, which Scratch counts.
            Camera(world, new Vector3(0, 0, -50), Vector3.Zero).GameObject.AddComponent<PostBlur>();
            ball = Shape(world, TestMeshes.Sphere(3f), Vector3.Zero, new Color(1, 1, 1));
        });
        window.Render();
        var scene = window.Backend.Scene;
        var meshes = scene.Meshes.Count;
        Assert.True(scene.Scratch.Count > 0);
        window.Run(() =>
        {
            // The offscreen pictures go within five frames of the scene being cleared, the meshes
            // only after IdleFrames and some more.
            world.ClearScene();
            window.Host.Step(5);
        });
        Assert.Equal(0, scene.Scratch.Count);
        Assert.Equal(meshes, scene.Meshes.Count); // kept a while, in case it comes back
        window.Run(() => window.Host.Step(MeshCache.IdleFrames + 70));
        Assert.Equal(0, scene.Meshes.Count); // nothing is drawn any more
    }

    [Fact]
    public void A_capture_of_the_window_reads_the_drawn_frame()
    {
        var world = NewScene();
        CaptureRequest request = null!;
        window.Run(() =>
        {
            Camera(world, new Vector3(0, 0, -50), Vector3.Zero).BackgroundColor = new Color(0, 1, 0);
            // The request must be in place before the step, as the frame drawn next answers it.
            request = window.Context.Capture.Request();
            window.Host.Step();
        });
        var frame = request.Frame!;
        Assert.Equal((W, H), (frame.Width, frame.Height));
        Assert.Equal(new Color(0, 1, 0, 1), frame.At(5, H - 5));
        var png = frame.EncodePng();
        // 0x89 is the first byte of the PNG signature.
        Assert.Equal(0x89, png[0]);
    }

    [Fact]
    public void A_steady_frame_with_a_lit_bending_mesh_particles_an_icon_and_blur_allocates_nothing()
    {
        var world = NewScene();
        var target = new RenderTexture(128, 128);
        try
        {
            window.Run(() =>
            {
                var camera = Camera(world, new Vector3(0, 10, -60), Vector3.Zero);
                camera.GameObject.AddComponent<PostBlur>().Strength = 16f;
                var icon = Camera(world, new Vector3(0, 0, -40), Vector3.Zero);
                icon.TargetTexture = target;
                Sun(world, new Vector3(1, -1, 1));
                var flower = new GameObject("Flower");
                var animator = flower.AddComponent<Animator>();
                animator.Blends = [new AnimatorBlend { Name = "Openness", TransitionSeconds = 1000f }];
                animator.Mappings = [new AnimatorMapping { Value = 0, Blend = "Openness" }, new AnimatorMapping { Value = 1, Blend = "Openness", Target = 1 }];
                var petal = TestMeshes.PetalCup(10f, 10f);
                var weights = new Vector4[petal.VertexCount];
                // One number fills all four channels: 0 at height 0, 0.5 at a height of 5 and 1 at
                // 10, so the bend grows along the petal.
                for (var i = 0; i < weights.Length; i++) weights[i] = new Vector4(petal.Vertices[i].Y / 10f);
                petal.BendWeights = weights;
                var skinned = flower.AddComponent<SkinnedMeshRenderer>();
                skinned.Mesh = petal;
                skinned.Bends = [new MeshBend { Axis = Vector3.UnitX, AngleAtOne = 40 }];
                skinned.EnsureMaterial().DoubleSided = true;
                var effect = flower.AddComponent<ParticleEffect>();
                effect.Loop = true;
                effect.EmissionRate = 50;
                world.AddRoot(flower);
                Shape(world, TestMeshes.Sphere(3f), new Vector3(12, 0, 0), new Color(1, 1, 1)).Materials.Add(new Material { Transparent = true });
                animator.SetInteger("State", 1); // a transition that goes on through the measurement: the petal bends every frame
            });
            // Ten frames run first, so that what is allocated once, on first use, is not counted.
            window.Render(10);
            // The counter belongs to the current thread, so it is read inside the same Run call as
            // the steps it measures.
            var allocated = window.Run(() =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                window.Host.Step(30);
                return GC.GetAllocatedBytesForCurrentThread() - before;
            });
            Assert.Equal(0, allocated);
        }
        finally
        {
            target.Release();
        }
    }

    [Fact]
    public void A_soft_lit_arrangement_of_smooth_shapes()
    {
        var world = NewScene();
        window.Run(() =>
        {
            var camera = Camera(world, new Vector3(0, 30, -62), new Vector3(0, 7, 0));
            camera.BackgroundColor = new Color(0.98f, 0.957f, 0.941f);
            Sun(world, new Vector3(0.7f, -0.6f, 0.45f), 1.2f, colour: new Color(1f, 0.96f, 0.9f));
            Sun(world, new Vector3(-0.6f, -0.2f, -0.4f), 0.25f, colour: new Color(0.8f, 0.85f, 1f));
            Shape(world, TestMeshes.PetalCup(12f, 12f), new Vector3(0, 2, 0), new Color(0.91f, 0.27f, 0.42f), doubleSided: true);
            Shape(world, TestMeshes.Sphere(6f), new Vector3(-9, 17, 10), new Color(0.96f, 0.78f, 0.62f));
            Shape(world, TestMeshes.Torus(7f, 2.2f), new Vector3(10, 1, -6), new Color(0.55f, 0.72f, 0.5f));
        });
        var shot = window.Render();
        // Shading, not flat colour: the cup shows many tones between its darkest and its brightest.
        var tones = new HashSet<int>();
        // Every second pixel of the region is read, and those near the background (0.98, 0.957,
        // 0.941, that is 250, 244, 240) are skipped. Luma is a whole number, so the set counts
        // distinct brightness steps.
        for (var y = 250; y < 500; y += 2)
            for (var x = 40; x < 410; x += 2)
                if (!shot.Near(x, y, (250, 244, 240), 6)) tones.Add(Luma(shot.At(x, y)));
        Assert.True(tones.Count > 60, $"{tones.Count} tones");
    }

    [Fact]
    public void A_rose_of_bending_petals_opens_with_its_animator()
    {
        var world = NewScene();
        Animator animator = null!;
        window.Run(() =>
        {
            var camera = Camera(world, new Vector3(0, 46, -58), new Vector3(0, 8, 0));
            camera.BackgroundColor = new Color(0.98f, 0.957f, 0.941f);
            Sun(world, new Vector3(0.55f, -0.7f, 0.45f), 1.15f, colour: new Color(1f, 0.96f, 0.9f));
            Sun(world, new Vector3(-0.5f, -0.1f, -0.8f), 0.35f, colour: new Color(0.85f, 0.88f, 1f));
            var rose = new GameObject("Rose");
            animator = rose.AddComponent<Animator>();
            animator.Blends = [new AnimatorBlend { Name = "Openness", TransitionSeconds = 1f }];
            animator.Mappings = [new AnimatorMapping { Value = 0, Blend = "Openness" }, new AnimatorMapping { Value = 1, Blend = "Openness", Target = 1 }];
            // Rings of petals, inner ones smaller and more closed; each turned a golden angle on from the last.
            var rings = new (int Count, float Length, float Width, float Closed, float Open, float Curl)[]
            {
                (4, 8f, 7f, 4f, 12f, 10f), (5, 10f, 9f, 10f, 35f, 25f), (5, 12f, 11f, 20f, 62f, 40f), (6, 13f, 12f, 35f, 85f, 50f),
            };
            // The index runs on across the rings, giving 4 + 5 + 5 + 6 = 20 petals, no two of
            // which point the same way.
            var index = 0;
            foreach (var ring in rings)
            {
                for (var i = 0; i < ring.Count; i++, index++)
                {
                    var go = new GameObject("Petal" + index);
                    go.Transform.SetParent(rose.Transform);
                    go.Transform.LocalEulerAngles = new Vector3(0, index * 137.5f, 0);
                    // The offset is turned by the petal's own rotation, so each petal moves
                    // outwards the way it faces, from 1.2 for the first to 1.2 + 19 × 0.12 = 3.48
                    // for the last.
                    go.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 4f, 1.2f + index * 0.12f), go.Transform.LocalRotation);
                    var r = go.AddComponent<SkinnedMeshRenderer>();
                    r.Mesh = TestMeshes.Petal(ring.Length, ring.Width, ring.Width * 0.35f);
                    // Channel 1 curls the petal about a line at 55 % of its length, at y = 7.15
                    // for a length of 13; channel 0 carries the opening itself. As Openness goes
                    // from 0 to 1, the outer ring goes from 35 to 85.
                    r.Bends =
                    [
                        new MeshBend { Channel = 1, Pivot = new Vector3(0, ring.Length * 0.55f, 0), Axis = Vector3.UnitX, AngleAtZero = 0f, AngleAtOne = ring.Curl },
                        new MeshBend { Channel = 0, Axis = Vector3.UnitX, AngleAtZero = ring.Closed, AngleAtOne = ring.Open },
                    ];
                    var m = r.EnsureMaterial();
                    m.SetColor(Material.BaseColor, new Color(0.93f, 0.30f, 0.45f));
                    m.DoubleSided = true;
                }
            }
            // u goes round the stem at a radius of 0.9 and v runs down it, from y = 4 to y = -26.
            var stem = Shape(world, TestMeshes.Surface(24, 8, (u, v) =>
                new Vector3(MathF.Sin(u * MathF.Tau) * 0.9f, 4f - v * 30f, MathF.Cos(u * MathF.Tau) * 0.9f)), Vector3.Zero, new Color(0.38f, 0.58f, 0.32f));
            stem.Transform.SetParent(rose.Transform);
            world.AddRoot(rose);
        });
        var closed = window.Render();
        // The bud is pictured before the state changes; then two seconds pass, twice the
        // transition, so the second picture shows the rose fully open.
        window.Run(() => animator.SetInteger("State", 1));
        window.Clock.Advance(2.0);
        var open = window.Render();
        // The open rose covers more of the picture than the bud.
        int Covered(Shot s)
        {
            // Counts the pixels that differ from the background on a grid of every third row and
            // column, about a ninth of the picture; both pictures are read on the same grid, so
            // their counts can be compared.
            var n = 0;
            for (var y = 0; y < s.Height; y += 3)
                for (var x = 0; x < s.Width; x += 3)
                    if (!s.Near(x, y, (250, 244, 240), 8)) n++;
            return n;
        }
        Assert.True(Covered(open) > Covered(closed) * 1.3, $"open {Covered(open)}, closed {Covered(closed)}");
    }
}
