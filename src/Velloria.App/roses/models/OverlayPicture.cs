using System;
using Velloria.Engine;
using Velloria.Engine.Resources;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;

namespace Velloria.App.Roses.Models;

/// <summary>
/// Shows a 3D effect over a screen: a private camera draws the effect into a picture of its own, which
/// the screen shows through a <see cref="UiTexture"/> above its widgets. The picture is made when the
/// object is created and given up when it is destroyed.
/// </summary>
public sealed class OverlayPicture : Component
{
    /// <summary>The camera that draws the effect (it should clear to a transparent colour).</summary>
    public Camera? Camera;

    /// <summary>Where the screen shows the picture.</summary>
    public UiTexture? Picture;

    /// <summary>Size of the picture in pixels.</summary>
    public int Width = 450, Height = 800;

    /// <summary>The picture the camera draws into (made on creation).</summary>
    public RenderTexture? Texture { get; private set; }

    protected override void OnCreate()
    {
        Texture = new RenderTexture(Math.Max(Width, 1), Math.Max(Height, 1));
        if (Camera is not null) Camera.TargetTexture = Texture;
        if (Picture is not null) Picture.RenderTarget = Texture;
    }

    protected override void OnDestroy()
    {
        if (Camera is not null && Camera.TargetTexture == Texture) Camera.TargetTexture = null;
        if (Picture is not null && Picture.RenderTarget == Texture) Picture.RenderTarget = null;
        Texture?.Release();
        Texture = null;
    }
}
