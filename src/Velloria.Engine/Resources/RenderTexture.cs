namespace Velloria.Engine.Resources;

/// <summary>
/// A picture that cameras draw into. The engine keeps its size and a version that changes with
/// every new content; the drawing backend owns the GPU side and keeps it in <see cref="BackendHandle"/>
/// (it makes it on first use and unloads it when the texture is released or resized).
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Goes up whenever the content or the size changes.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="Release"/> was called: the backend unloads its side and drops the handle.</summary>
    public bool Released { get; private set; }

    /// <summary>The backend's GPU object for this texture; only the backend reads or sets it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Records that new content was drawn into the texture.</summary>
    public void MarkChanged() => Version++;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Gives the texture up; the backend frees its GPU side when it next sees it.</summary>
    public void Release()
    {
        Released = true;
        Version++;
    }
}
