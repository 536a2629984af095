namespace Velloria.Engine.Ar;

/// <summary>What a <see cref="CameraChoice"/> films with.</summary>
public enum CameraSourceKind
{
    /// <summary>No camera: the AR view shows its simulated room.</summary>
    None,

    /// <summary>A camera of the machine, by its index (0: the first).</summary>
    Device,

    /// <summary>A video file, played as if filmed.</summary>
    Video,

    /// <summary>A folder of still pictures, played in name order as frames.</summary>
    Pictures,
}
