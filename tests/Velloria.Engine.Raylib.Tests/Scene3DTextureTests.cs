/*
 * Checks that textures reach the screen on 3D meshes: laid out by texture coordinates, refreshed
 * after a change and repeated when offset. Each test starts with a new root in the shared window,
 * builds its scene inside window.Run, renders a shot and compares single pixels with expected
 * colours. Pixel turns a world point into a place in the shot through the same camera that drew
 * it, so the tests hold no fixed screen positions. Materials are set to the unlit shader, which
 * lets the colours be compared directly with the source bytes.
 */
using System.Numerics;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;
using Velloria.Engine.Scene3D;
using static Velloria.Engine.Raylib.Tests.Scene3DBuilder;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>Pictures on meshes, drawn by the real backend in a hidden window.</summary>
[Collection(WindowCollection.Name)]
public sealed class Scene3DTextureTests(WindowFixture window)
{
    /// <summary>
    /// Pixel scales by these, so they must equal the size of the rendered shot; otherwise the
    /// samples land on the wrong spot.
    /// </summary>
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;

    [Fact]
    public void A_material_picture_is_laid_over_the_mesh_by_its_texture_coordinates_and_a_plain_material_stays_plain()
    {
        window.NewRoot();
        var world = window.World;
        // Filled in by the lambda and read after it, so Run has to finish the lambda before it
        // returns.
        Camera camera = null!;
        Material plain = null!;
        window.Run(() =>
        {
            camera = Camera(world, new Vector3(0, 0, -50), Vector3.Zero);
            // A picture of eight pixels in a row: red on the left half, green on the right.
            var rgba = new byte[8 * 4];
            // Four bytes per pixel in R, G, B, A order; pixels 0 to 3 are red and 4 to 7 green, so
            // the colours meet at u = 0.5.
            for (var i = 0; i < 8; i++) (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = i < 4 ? ((byte)230, (byte)20, (byte)20, (byte)255) : ((byte)20, (byte)200, (byte)40, (byte)255);
            var picture = new TextureAsset("halves", PngEncoder.Encode(8, 1, rgba));
            var mesh = Quad();
            // The two quads share one mesh but stand at y = -6 and y = 6, covering -11 to -1 and 1
            // to 11, so they never overlap.
            var renderer = Shape(world, mesh, new Vector3(0, -6, 0), Color.White);
            renderer.Materials[0].Shader = Material.UnlitShader;
            renderer.Materials[0].Texture = picture;
            var other = Shape(world, mesh, new Vector3(0, 6, 0), new Color(0.9f, 0.9f, 0.1f));
            plain = other.Materials[0];
            plain.Shader = Material.UnlitShader;
        });
        var shot = window.Render();

        // On the 10-wide quad x = -3.5 gives u = 0.15 and x = 3.5 gives u = 0.85, both well away
        // from the colour border at 0.5.
        var left = Pixel(camera, new Vector3(-3.5f, -6, 0));
        var right = Pixel(camera, new Vector3(3.5f, -6, 0));
        var yellow = Pixel(camera, new Vector3(0, 6, 0));
        Assert.True(shot.Near(left.X, left.Y, (230, 20, 20), 40), $"left {shot.At(left.X, left.Y)}");
        Assert.True(shot.Near(right.X, right.Y, (20, 200, 40), 40), $"right {shot.At(right.X, right.Y)}");
        // The expected bytes come from the material colour: 0.9 × 255 rounds to 230 and 0.1 × 255
        // to 26.
        Assert.True(shot.Near(yellow.X, yellow.Y, (230, 230, 26), 12), $"plain {shot.At(yellow.X, yellow.Y)}");
        Assert.Null(plain.Texture);
    }

    [Fact]
    public void A_live_picture_is_drawn_again_with_its_new_pixels_once_it_is_marked_changed()
    {
        window.NewRoot();
        var world = window.World;
        Camera camera = null!;
        TextureAsset live = null!;
        window.Run(() =>
        {
            camera = Camera(world, new Vector3(0, 0, -50), Vector3.Zero);
            live = TextureAsset.CreateLive("camera", 4, 2);
            Fill(live, (200, 30, 30));
            // Fill only writes the bytes; marking is a separate step, which the later renders rely
            // on.
            live.MarkChanged();
            var mesh = Quad();
            var renderer = Shape(world, mesh, Vector3.Zero, Color.White);
            renderer.Materials[0].Shader = Material.UnlitShader;
            renderer.Materials[0].Texture = live;
        });
        var middle = Pixel(camera, Vector3.Zero);
        var first = window.Render();
        Assert.True(first.Near(middle.X, middle.Y, (200, 30, 30), 30), $"first {first.At(middle.X, middle.Y)}");

        // Rewritten in place but not marked: the picture on the GPU stays as it was.
        window.Run(() => Fill(live, (30, 60, 210)));
        var unmarked = window.Render();
        Assert.True(unmarked.Near(middle.X, middle.Y, (200, 30, 30), 30), $"unmarked {unmarked.At(middle.X, middle.Y)}");

        window.Run(() => live.MarkChanged());
        var marked = window.Render();
        Assert.True(marked.Near(middle.X, middle.Y, (30, 60, 210), 30), $"marked {marked.At(middle.X, middle.Y)}");
    }

    /// <summary>
    /// Overwrites the existing pixel array in place, four bytes at a time with full alpha, and
    /// leaves it to the caller to mark the change.
    /// </summary>
    private static void Fill(TextureAsset picture, (byte R, byte G, byte B) c)
    {
        var pixels = picture.Pixels!;
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, 255);
    }

    [Fact]
    public void A_texture_offset_shifts_the_picture_which_repeats()
    {
        window.NewRoot();
        var world = window.World;
        Camera camera = null!;
        window.Run(() =>
        {
            camera = Camera(world, new Vector3(0, 0, -50), Vector3.Zero);
            var rgba = new byte[8 * 4];
            for (var i = 0; i < 8; i++) (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = i < 4 ? ((byte)230, (byte)20, (byte)20, (byte)255) : ((byte)20, (byte)200, (byte)40, (byte)255);
            var mesh = Quad();
            var renderer = Shape(world, mesh, Vector3.Zero, Color.White);
            renderer.Materials[0].Shader = Material.UnlitShader;
            renderer.Materials[0].Texture = new TextureAsset("halves", PngEncoder.Encode(8, 1, rgba));
            // Adds 0.5 to u: the left sample moves from 0.15 to 0.65, which is green, and the
            // right from 0.85 to 1.35, which wraps to 0.35, red.
            renderer.Materials[0].MainTextureOffset = new Vector2(0.5f, 0f);
        });
        var shot = window.Render();

        // Half a picture across: the green half comes first, the red half follows from the repeat.
        var left = Pixel(camera, new Vector3(-3.5f, 0, 0));
        var right = Pixel(camera, new Vector3(3.5f, 0, 0));
        Assert.True(shot.Near(left.X, left.Y, (20, 200, 40), 40), $"left {shot.At(left.X, left.Y)}");
        Assert.True(shot.Near(right.X, right.Y, (230, 20, 20), 40), $"right {shot.At(right.X, right.Y)}");
    }

    /// <summary>
    /// Viewport Y is used without a flip, so it must count downwards from the top like the shot's
    /// rows. The casts cut fractions off, and a coordinate of 1 would already fall outside the
    /// picture.
    /// </summary>
    private static (int X, int Y) Pixel(Camera camera, Vector3 point)
    {
        var p = camera.WorldToViewportPoint(point, W / (float)H);
        return ((int)(p.X * W), (int)(p.Y * H));
    }

    // A square of 10 by 10 facing the camera, its picture upright.
    private static Mesh Quad() => new()
    {
        Vertices = [new(-5, -5, 0), new(-5, 5, 0), new(5, 5, 0), new(5, -5, 0)],
        Uvs = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };
}
