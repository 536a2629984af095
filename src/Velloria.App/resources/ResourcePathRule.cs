namespace Velloria.App.Resources;

/// <summary>
/// Paths read from the resource list must stay inside the data folders: a relative path of plain
/// names. Rooted paths, drive letters, "." or ".." parts, empty parts and backslashes are refused.
/// </summary>
public static class ResourcePathRule
{
    public static bool IsConfined(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (path.Contains('\\') || path.Contains(':') || path.Contains('\0') || path[0] == '/' || System.IO.Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }
}
