using System.Numerics;
using Velloria.App.Net;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;

namespace Velloria.AssetGen.Roses;

/// <summary>
/// The rose of the start-up cover, drawn from the app's own model (a spiral bloom in scarlet, full grown,
/// on a slender stem with serrated leaves) by the desktop renderer, lit by the main page's lights, on a
/// clear background: the cover shows the rose exactly as the app draws it.
/// </summary>
internal static class SplashRose
{
    /// <summary>The rose on the cover, as the account copy holds it (gene rows).</summary>
    internal static RoseData Rose => new()
    {
        id = 1, petalShape = 1002, stamenShape = 102, petalColor = 1302, scapeShape = 2001, leafShape = 3202,
        petalCountInner = 3, petalCountOuter = 4, petalClose = 1, feedingContinues = 40,
    };

    /// <summary>Design units of the cover per unit of the rose's world (a rose of about 40 units spans 270 of the 640).</summary>
    private const float DesignPerUnit = 6.75f;

    /// <summary>
    /// The rose as a picture covering the whole cover (<paramref name="designWidth"/> × <paramref name="designHeight"/>
    /// design units at <paramref name="pixelsPerUnit"/>), its bloom's centre at <paramref name="bloomAnchor"/>
    /// (design units from the top left), seen from a little above.
    /// </summary>
    public static CapturedFrame Render(float designWidth, float designHeight, float pixelsPerUnit, Vector2 bloomAnchor)
    {
        var (w, h) = ((int)(designWidth * pixelsPerUnit), (int)(designHeight * pixelsPerUnit));
        using var studio = new RoseStudio(64, 64);
        var rose = studio.Rose(Rose);
        var bloom = rose.GetComponentInChildren<Velloria.App.Roses.FlowerSetting>()!.PetalTransform!.Position;

        // Looking down a little; the point of the world under the cover's centre is found from the bloom's place on it.
        const float elevation = 14f, fieldOfView = 24f;
        var pitch = elevation * MathF.PI / 180f;
        var forward = new Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch));
        var up = new Vector3(0, MathF.Cos(pitch), MathF.Sin(pitch));
        var visibleHeight = designHeight / DesignPerUnit;
        var distance = visibleHeight / (2f * MathF.Tan(fieldOfView * MathF.PI / 360f));
        var offset = new Vector2(bloomAnchor.X - designWidth / 2f, designHeight / 2f - bloomAnchor.Y) / DesignPerUnit;
        var target = bloom - Vector3.UnitX * offset.X - up * offset.Y;
        var camera = studio.CloseUp(target - forward * distance, target, fieldOfView);
        camera.BackgroundColor = Velloria.Engine.Color.Clear;
        camera.CullingMask = -1;
        var picture = new RenderTexture(w, h);
        try
        {
            camera.TargetTexture = picture;
            // Meshes uploaded and the petals at their pose before the picture is taken.
            studio.Host.Step(3);
            return studio.Capture(picture);
        }
        finally
        {
            camera.TargetTexture = null;
            picture.Release();
        }
    }
}
