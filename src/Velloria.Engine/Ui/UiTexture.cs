using Velloria.Engine.Resources;

namespace Velloria.Engine.Ui;

/// <summary>Shows a picture, or a render texture (which wins when set), stretched over its rectangle.</summary>
public sealed class UiTexture : UiElement
{
    public TextureAsset? Texture;

    public RenderTexture? RenderTarget;
}
