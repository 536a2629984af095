namespace Velloria.Engine.Platform;

/// <summary>
/// The addresses the app may hand to the system: absolute http and https web addresses and
/// <c>mailto:</c> addresses. Anything else (file paths, other schemes, relative text) is refused, so
/// no text from outside can make the system open a file or run a program.
/// </summary>
public static class SystemAddress
{
    /// <summary>The address as the system gets it, or null when it is not one the app may open.</summary>
    public static Uri? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return string.IsNullOrEmpty(uri.Host) ? null : uri;
        if (uri.Scheme == Uri.UriSchemeMailto)
            return uri.AbsoluteUri.Length > "mailto:".Length && uri.AbsoluteUri.Contains('@') ? uri : null;
        return null;
    }
}
