using System.Globalization;

namespace Velloria.Engine.Ar;

/// <summary>
/// Which camera the AR view films with, as a setting or the command line names it: a number is a
/// camera of the machine by index, "none" the simulated room, anything else a path: a folder of
/// still pictures or a video file.
/// </summary>
public sealed record CameraChoice(CameraSourceKind Kind, int Index = 0, string Path = "")
{
    /// <summary>The word for no camera.</summary>
    public const string NoneWord = "none";

    public static readonly CameraChoice None = new(CameraSourceKind.None);

    public static readonly CameraChoice FirstCamera = new(CameraSourceKind.Device);

    /// <summary>Reads a choice; null for an empty text. A path is told a folder or a file by what is there now.</summary>
    public static CameraChoice? Parse(string? text)
    {
        var value = text?.Trim();
        if (string.IsNullOrEmpty(value)) return null;
        if (string.Equals(value, NoneWord, StringComparison.OrdinalIgnoreCase)) return None;
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return new CameraChoice(CameraSourceKind.Device, index);
        var full = System.IO.Path.GetFullPath(value);
        return Directory.Exists(full) ? new CameraChoice(CameraSourceKind.Pictures, 0, full) : new CameraChoice(CameraSourceKind.Video, 0, full);
    }

    /// <summary>The choice as a setting's text (what <see cref="Parse"/> reads back).</summary>
    public string Format() => Kind switch
    {
        CameraSourceKind.None => NoneWord,
        CameraSourceKind.Device => Index.ToString(CultureInfo.InvariantCulture),
        _ => Path,
    };

    /// <summary>In words, for messages.</summary>
    public string Describe() => Kind switch
    {
        CameraSourceKind.None => "no camera",
        CameraSourceKind.Device => "camera " + Index.ToString(CultureInfo.InvariantCulture),
        CameraSourceKind.Video => "video " + System.IO.Path.GetFileName(Path),
        _ => "pictures in " + System.IO.Path.GetFileName(Path.TrimEnd(System.IO.Path.DirectorySeparatorChar)) + "/",
    };
}
