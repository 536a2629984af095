namespace Velloria.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class RaylibWindowOptions
{
    public int Width { get; init; } = 450;

    public int Height { get; init; } = 800;

    public string Title { get; init; } = "Velloria";

    public int TargetFps { get; init; } = 60;

    /// <summary>Opens the window unseen (drawing and screenshots still work; tests use it).</summary>
    public bool Hidden { get; init; }
}
