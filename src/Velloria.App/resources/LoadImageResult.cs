using Velloria.Engine.Resources;

namespace Velloria.App.Resources;

/// <summary>The outcome of a picture load: on success only <see cref="Texture2D"/> is set, on failure only <see cref="ErrorText"/>.</summary>
public struct LoadImageResult
{
    public bool IsSuccess;
    public string? ErrorText;
    public TextureAsset? Texture2D;

    public static LoadImageResult Success(TextureAsset texture) => new() { IsSuccess = true, Texture2D = texture };

    public static LoadImageResult Failure(string errorText) => new() { ErrorText = errorText };
}
