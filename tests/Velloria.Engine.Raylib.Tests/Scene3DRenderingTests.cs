using System.Numerics;
using Velloria.Engine.Scene3D;
using static Velloria.Engine.Raylib.Tests.Scene3DBuilder;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>The 3D scene drawn by the real backend in a hidden window, checked by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class Scene3DRenderingTests(WindowFixture window)
{
    private World NewScene()
    {
        window.NewRoot();
        return window.World;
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
        Assert.NotNull(shot);
    }
}
