using Velloria.Engine.Resources;

namespace Velloria.Engine.Ui;

/// <summary>Shows a picture stretched over its rectangle.</summary>
public sealed class UiTexture : UiElement
{
    public TextureAsset? Texture;
}
