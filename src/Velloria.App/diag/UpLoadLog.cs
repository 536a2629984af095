using Velloria.App.Core;

namespace Velloria.App.Diag;

/// <summary>
/// Chooses the per-level log file to upload. The upload itself is not done; only the name of the
/// chosen file is kept. Before the level tags exist (<see cref="GameDebug.InitLogLevel"/>) a level
/// has no file name, and the choice is left as it was.
/// </summary>
public static class UpLoadLog
{
    /// <summary>Name of the log file last chosen for upload.</summary>
    public static string logFileName
    {
        get => AppSession.Current.UploadLogName;
        set => AppSession.Current.UploadLogName = value;
    }

    public static void UpLoadErrorLogFile() => Choose(eLogLevel.ell_Error);

    public static void UpLoadWarningLogFile() => Choose(eLogLevel.ell_Warning);

    public static void UpLoadInfoLogFile() => Choose(eLogLevel.ell_Info);

    /// <summary>No upload is made; always 0.</summary>
    public static int UploadFtp(string filePath, string ftpServerIP, string ftpUserID, string ftpPassword) => 0;

    private static void Choose(eLogLevel level)
    {
        var name = GameDebug.LogFileNameOf(level);
        if (name is not null) logFileName = name;
    }
}
