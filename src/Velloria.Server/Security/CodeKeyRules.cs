using System.Text;

namespace Velloria.Server.Security;

/// <summary>
/// What a code key given to the server must be: at least 32 bytes of UTF-8, the size of the HMAC
/// key that is made up when none is given, so that a short word cannot be guessed from a stolen
/// database's hashes. And a key file should be its owner's alone.
/// </summary>
internal static class CodeKeyRules
{
    public const int MinimumBytes = 32;

    public static bool IsLongEnough(string key) => Encoding.UTF8.GetByteCount(key) >= MinimumBytes;

    /// <summary>The refusal of a short key; <paramref name="source"/> names where it came from.</summary>
    public static string TooShort(string source) =>
        $"The code key must be at least {MinimumBytes} bytes long ({source}); make one with: head -c 32 /dev/urandom | base64";

    /// <summary>Whether users other than the file's owner may read it (never said on Windows, whose rights are not modes).</summary>
    public static bool OthersMayRead(string file)
    {
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            return (File.GetUnixFileMode(file) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
