namespace Velloria.Engine.Ar;

/// <summary>
/// One picture from a camera, with what the tracker made of it. The pixel buffer is kept and
/// refilled frame after frame (it is reallocated only when the picture's size changes), so a
/// running camera allocates nothing per frame.
/// </summary>
public sealed class CameraFrame
{
    /// <summary>Width of the picture, pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height of the picture, pixels.</summary>
    public int Height { get; private set; }

    /// <summary>The picture, 8-bit RGBA, top row first; <see cref="Width"/> × <see cref="Height"/> × 4 bytes are used.</summary>
    public byte[] Rgba { get; private set; } = [];

    /// <summary>Counts the pictures of a feed from 1; 0 before the first.</summary>
    public long Sequence;

    /// <summary>When the picture was taken, seconds on the feed's clock.</summary>
    public double Timestamp;

    /// <summary>What the tracker found in the picture.</summary>
    public CardObservation Observation;

    /// <summary>Makes room for a picture of this size; the buffer is reallocated only when it grows.</summary>
    public void EnsureSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        var bytes = width * height * 4;
        // Pinned, so native code can fill it in place without a copy.
        if (Rgba.Length < bytes) Rgba = GC.AllocateUninitializedArray<byte>(bytes, pinned: true);
    }
}
