using System.ComponentModel;
using System.Diagnostics;
using Velloria.Engine.Logging;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Finds installed fonts for what the shipped Latin font lacks: one that draws Chinese characters
/// (fontconfig's choice for Simplified Chinese first, then well-known font files of Linux
/// distributions, Windows and macOS), and a monochrome emoji font (well-known outline fonts, then
/// fontconfig's). A candidate counts only when it really has the probe characters (fontconfig
/// answers with some font even when none is installed) and, for emoji, outlines the rasteriser can
/// draw (colour-bitmap emoji fonts have none).
/// </summary>
public static class SystemFontLocator
{
    /// <summary>Characters a usable CJK font must have.</summary>
    public const string ProbeText = "你好玫瑰";

    private static readonly string[] KnownCjkFiles =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
        @"C:\Windows\Fonts\msyh.ttc",
        @"C:\Windows\Fonts\simhei.ttf",
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/STHeiti Light.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
    ];

    /// <summary>Emoji a usable emoji font must have (a rose, a heart, a smile, a gift).</summary>
    public const string EmojiProbeText = "\U0001F339\u2764\U0001F600\U0001F381";

    private static readonly string[] KnownEmojiFiles =
    [
        "/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf",
        "/usr/share/fonts/truetype/symbola/Symbola.ttf",
        "/usr/share/fonts/gdouros-symbola/Symbola.ttf",
        "/usr/share/fonts/TTF/Symbola.ttf",
        "/usr/share/fonts/truetype/noto/NotoEmoji-Regular.ttf",
        "/usr/share/fonts/noto/NotoEmoji-Regular.ttf",
        @"C:\Windows\Fonts\seguiemj.ttf",
        @"C:\Windows\Fonts\seguisym.ttf",
        "/System/Library/Fonts/Apple Symbols.ttf",
    ];

    /// <summary>Loads the first installed font that covers <see cref="ProbeText"/>, or null when there is none.</summary>
    public static FontFace? FindCjkFace(EngineLog? log = null)
    {
        var tried = new HashSet<string>(StringComparer.Ordinal);
        var match = FontConfigMatch("sans-serif:lang=zh-cn");
        if (match is { } m && TryLoad(m.Path, m.Index, tried, log, CoversCjk) is { } fromConfig) return fromConfig;
        foreach (var path in KnownCjkFiles)
            if (TryLoad(path, 0, tried, log, CoversCjk) is { } known) return known;
        return null;
    }

    /// <summary>Loads the first installed outline font that covers <see cref="EmojiProbeText"/>, or null when there is none.</summary>
    public static FontFace? FindEmojiFace(EngineLog? log = null)
    {
        var tried = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in KnownEmojiFiles)
            if (TryLoad(path, 0, tried, log, CoversEmoji) is { } known) return known;
        foreach (var pattern in (string[])["Symbola", "Noto Emoji"])
            if (FontConfigMatch(pattern) is { } m && TryLoad(m.Path, m.Index, tried, log, CoversEmoji) is { } fromConfig) return fromConfig;
        return null;
    }

    /// <summary>True when the face has outlines for every emoji of <see cref="EmojiProbeText"/>.</summary>
    public static bool CoversEmoji(FontFace face)
    {
        if (!face.HasOutlines) return false;
        foreach (var rune in EmojiProbeText.EnumerateRunes())
            if (!face.Has(rune.Value)) return false;
        return true;
    }

    /// <summary>True when the face has every character of <see cref="ProbeText"/>.</summary>
    public static bool CoversCjk(FontFace face)
    {
        foreach (var rune in ProbeText.EnumerateRunes())
            if (!face.Has(rune.Value)) return false;
        return true;
    }

    /// <summary>Asks fontconfig which file (and face in it) it picks for a pattern; null without fontconfig.</summary>
    public static (string Path, int Index)? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("--format=%{file}\n%{index}\n");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000) || !output.Wait(1000))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            if (process.ExitCode != 0) return null;
            var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (lines.Length == 0 || lines[0].Length == 0) return null;
            var index = lines.Length > 1 && int.TryParse(lines[1], out var i) && i >= 0 ? i : 0;
            return (lines[0], index);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static FontFace? TryLoad(string path, int index, HashSet<string> tried, EngineLog? log, Func<FontFace, bool> covers)
    {
        if (!tried.Add(path + "#" + index) || !File.Exists(path)) return null;
        try
        {
            var face = FontFace.Load(Path.GetFileName(path), File.ReadAllBytes(path), index);
            return covers(face) ? face : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log?.Warning($"Could not read the font {path}: {e.Message}");
            return null;
        }
    }
}
