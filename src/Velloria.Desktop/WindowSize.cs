using System.Globalization;

namespace Velloria.Desktop;

/// <summary>A window size in pixels, written WIDTHxHEIGHT on the command line.</summary>
public sealed record WindowSize(int Width, int Height)
{
    public const int Min = 240;
    public const int Max = 4096;

    /// <summary>The size in the text, or null when it is not WIDTHxHEIGHT within the limits.</summary>
    public static WindowSize? Parse(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w is >= Min and <= Max && h is >= Min and <= Max ? new WindowSize(w, h) : null;
    }
}
