using System.Numerics;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Roses.ModelsPreview;

/// <summary>Roses by their genes, a lit stage to stand them on, and a camera that frames them as the main page does.</summary>
internal static class RoseStudio
{
    /// <summary>The backdrop of the main page's 3D scene, behind the rose.</summary>
    public static readonly Color Backdrop = new(0x2A / 255f, 0x0B / 255f, 0x1E / 255f);

    /// <summary>Where the main page's camera stands (as in the start scene): the rose in the middle of a 450 × 800 page.</summary>
    public static readonly Vector3 MainEye = new(2.1f, 30f, -150f);

    public static readonly Vector3 MainTarget = MainEye + Vector3.Transform(Vector3.UnitZ, new Quaternion(0.0432f, 0, 0, 0.9991f)) * 150f;

    /// <summary>A rose from server gene indexes, as the account copy holds it (row ids).</summary>
    public static RoseData Rose(int stem, int petals, int colour, int leaf, int inner = 2, int outer = 2, int close = 1, int feeding = 40) => new()
    {
        id = 1000 + petals * 100 + colour,
        scapeShape = 2000 + stem,
        petalShape = 1000 + petals,
        stamenShape = 100 + petals,
        petalColor = 1300 + colour,
        leafShape = 3200 + leaf,
        petalCountInner = inner,
        petalCountOuter = outer,
        petalClose = close,
        feedingContinues = feeding,
    };

    /// <summary>A camera at <paramref name="eye"/> looking at <paramref name="target"/>, with a key, a fill and a rim light and a warm ambient.</summary>
    public static Camera Stage(World world, Vector3 eye, Vector3 target, float fieldOfView = 35f, Color? background = null)
    {
        var camera = new GameObject("Camera");
        camera.Transform.LocalPosition = eye;
        camera.Transform.LocalRotation = Look(target - eye);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.BackgroundColor = background ?? Backdrop;
        cam.CullingMask = RenderLayers.Mask("Default");
        world.AddRoot(camera);
        // The start scene's rig: a warm key from above left in front, a cool fill, a pink rim from behind.
        Sun(world, new Quaternion(0.2911f, 0.3444f, -0.1132f, 0.8854f), 1.1f, new Color(1f, 0.953f, 0.902f));
        Sun(world, new Quaternion(0.131f, -0.5195f, 0.081f, 0.8405f), 0.35f, new Color(0.902f, 0.925f, 1f));
        Sun(world, new Quaternion(0.0155f, -0.9835f, 0.1485f, 0.1024f), 0.5f, new Color(1f, 0.878f, 0.91f));
        var ambient = new GameObject("Ambient");
        var a = ambient.AddComponent<AmbientLight>();
        a.SkyColor = new Color(1f, 0.945f, 0.918f);
        a.GroundColor = new Color(0.353f, 0.227f, 0.267f);
        a.Intensity = 0.5f;
        world.AddRoot(ambient);
        return cam;
    }

    /// <summary>The full model of <paramref name="rose"/> standing at <paramref name="at"/>, its petals already at their pose.</summary>
    public static GameObject Build(World world, RoseData rose, Vector3 at, bool snap = true)
    {
        var root = new GameObject("Rose " + rose.id);
        root.Transform.LocalPosition = at;
        world.AddRoot(root);
        var stem = FlowerModule.Instance.AssembleFlower(rose, root.Transform) ?? throw new InvalidOperationException("no stem for " + rose.scapeShape);
        if (snap)
            foreach (var animator in root.GetComponentsInChildren<Animator>()) animator.Snap();
        _ = stem;
        return root;
    }

    /// <summary>Petals and stamen of <paramref name="rose"/> alone, on an attach point at <paramref name="at"/>.</summary>
    public static GameObject Bloom(World world, RoseData rose, Vector3 at, Quaternion? tilt = null)
    {
        var anchor = new GameObject("Bloom " + rose.petalShape);
        anchor.Transform.LocalPosition = at;
        anchor.Transform.LocalRotation = tilt ?? Quaternion.Identity;
        world.AddRoot(anchor);
        var colour = FlowerModule.PetalColorOf(rose.petalColor);
        var petals = FlowerModule.Instance.CreateFlowerObject(rose.petalShape, anchor.Transform, false)!;
        petals.GetComponent<FlowerSetting>()!.init(colour, true, rose.petalClose, rose.petalCountInner, rose.petalCountOuter);
        var stamen = FlowerModule.Instance.CreateFlowerObject(rose.stamenShape, anchor.Transform, false)!;
        var ss = stamen.GetComponent<FlowerSetting>()!;
        ss.SetStamen(rose.stamenShape - 100);
        ss.init(colour, false, 1, 1, 1);
        foreach (var animator in anchor.GetComponentsInChildren<Animator>()) animator.Snap();
        return anchor;
    }

    /// <summary>One part model alone (a leaf, a stem) at <paramref name="at"/>.</summary>
    public static GameObject Part(World world, int gene, Vector3 at, Quaternion? rotation = null)
    {
        var anchor = new GameObject("Part " + gene);
        anchor.Transform.LocalPosition = at;
        anchor.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        world.AddRoot(anchor);
        FlowerModule.Instance.CreateFlowerObject(gene, anchor.Transform, false);
        return anchor;
    }

    public static Quaternion Look(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private static void Sun(World world, Quaternion rotation, float intensity, Color colour)
    {
        var go = new GameObject("Sun");
        go.Transform.LocalRotation = Quaternion.Normalize(rotation);
        var light = go.AddComponent<Light>();
        light.Intensity = intensity;
        light.Color = colour;
        world.AddRoot(go);
    }
}
