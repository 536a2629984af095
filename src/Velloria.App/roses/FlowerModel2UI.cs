using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses;

/// <summary>
/// Sits on an icon rig: a small private camera with its own rose root. It builds one rose under
/// that root and renders it once into <see cref="OutTexture"/>, which the list screens show.
/// </summary>
public sealed class FlowerModel2UI : Component
{
    /// <summary>Icons are square pictures of this many pixels a side.</summary>
    internal const int TextureSize = 256;

    /// <summary>The object under which the icon's rose is built.</summary>
    public GameObject? FlowerRoot;

    /// <summary>The rig's camera.</summary>
    public Camera? MainCamera;

    /// <summary>The picture of the rose; made by <see cref="AddFlowerModel"/>, or handed to it.</summary>
    public RenderTexture? OutTexture;

    private bool switchOffWhenDrawn;

    /// <summary>Whether the rig made <see cref="OutTexture"/>, and so releases it.</summary>
    private bool ownsTexture;

    /// <summary>
    /// Builds <paramref name="rd"/> under <see cref="FlowerRoot"/> (a seed for a rose never fed, never the full-bloom
    /// ornament), puts the whole model on the icon layer and renders it once into <paramref name="into"/>, or into a new
    /// 256 × 256 texture of the rig's own.
    /// </summary>
    public void AddFlowerModel(RoseData rd, RenderTexture? into = null)
    {
        ownsTexture = into is null;
        OutTexture = into ?? new RenderTexture(TextureSize, TextureSize);

        var root = FlowerRoot?.Transform;
        if (root is null)
        {
            GameDebug.LogWarning("Icon rig '" + GameObject.Name + "' has no rose root; the rose is built on the rig itself");
            root = Transform;
        }

        GameObject? model = null;
        if (rd.feedingContinues != 0)
        {
            model = FlowerModule.Instance.AssembleFlower(rd, root);
            if (model is null) GameDebug.LogWarning("Rose " + rd.id + " has no stem; its icon shows a seed");
        }
        if (model is null)
        {
            model = FlowerModule.CreateSeed(root);
            if (model is not null)
            {
                model.Transform.LocalPosition = FlowerModule.IconSeedPosition;
                model.Transform.LocalScale = FlowerModule.IconSeedScale;
            }
            else
            {
                GameDebug.LogError("Rose " + rd.id + ": the seed model (resource " + FlowerModule.SeedResId + ") holds no object; the icon stays empty");
            }
        }

        if (model is not null)
        {
            SetLayer(model, RenderLayers.NameToLayer(FlowerModule.IconLayerName));
            // The picture is taken once: it shows the petals as they end up, not on their way there.
            foreach (var animator in model.GetComponentsInChildren<Animator>(includeInactive: true)) animator.Snap();
        }

        if (MainCamera is null)
        {
            GameDebug.LogError("Icon rig '" + GameObject.Name + "' has no camera; the icon stays empty");
            return;
        }
        MainCamera.TargetTexture = OutTexture;
        MainCamera.RenderEveryFrame = false;
        MainCamera.RenderOnce();
    }

    /// <summary>
    /// Switches the rig off once its picture is taken. The camera draws at the end of the frame it was asked in, so
    /// a rig whose drawing is still to come stays on until then; where nothing is drawn (a headless engine, a rig
    /// without a camera) it goes off at once.
    /// </summary>
    internal void SwitchOffAfterRender()
    {
        if (MainCamera is { RenderRequested: true } && !EngineContext.Running.Headless)
        {
            switchOffWhenDrawn = true;
            return;
        }
        GameObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!switchOffWhenDrawn || MainCamera is { RenderRequested: true }) return;
        switchOffWhenDrawn = false;
        GameObject.SetActive(false);
    }

    // A picture the rig made goes with the rig (the screens that showed it destroy the rig with their view); one handed
    // to it stays its owner's.
    protected override void OnDestroy()
    {
        if (MainCamera is not null && MainCamera.TargetTexture == OutTexture) MainCamera.TargetTexture = null;
        if (ownsTexture) OutTexture?.Release();
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children) SetLayer(child.GameObject, layer);
    }
}
