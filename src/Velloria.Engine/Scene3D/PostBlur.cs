namespace Velloria.Engine.Scene3D;

/// <summary>
/// On a camera's object: while enabled, the camera's picture is blurred before it is shown (the UI
/// drawn over it stays sharp). <see cref="Strength"/> is the blur radius in pixels of the picture.
/// </summary>
public sealed class PostBlur : Component
{
    public float Strength = 8f;
}
