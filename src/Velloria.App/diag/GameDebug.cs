using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Velloria.Engine.Hosting;

namespace Velloria.App.Diag;

/// <summary>
/// The app's leveled log front. Every line goes to the running engine's log, and only while
/// <see cref="isPrintDebugInfo"/> is on; with no engine running nothing is written. The class also
/// keeps the naming scheme of the per-level log files (the files themselves are not written).
/// </summary>
public static class GameDebug
{
    private const string DefaultLogPrefix = "KWTR_Log";

    /// <summary>Master switch: nothing is logged while it is off.</summary>
    public static bool isPrintDebugInfo;

    /// <summary>Second switch for the resource-loading channel (<see cref="LogRes"/>).</summary>
    public static bool isPrintResDebugInfo;

    /// <summary>Prefix of the per-level log file names.</summary>
    public static string SM_log_prefix = DefaultLogPrefix;

    /// <summary>Per-level log file writers; nothing opens one at present.</summary>
    public static readonly Dictionary<eLogLevel, StreamWriter> mStreamWriter = new();

    /// <summary>The level tags, filled by <see cref="InitLogLevel"/>.</summary>
    public static readonly Dictionary<eLogLevel, string> LogLevel = new();

    public static void Log(object? message)
    {
        if (!isPrintDebugInfo) return;
        EngineContext.Current?.Log.Info(message?.ToString());
    }

    public static void LogWarning(object? message)
    {
        if (!isPrintDebugInfo) return;
        EngineContext.Current?.Log.Warning(message?.ToString());
    }

    public static void LogError(object? message)
    {
        if (!isPrintDebugInfo) return;
        EngineContext.Current?.Log.Error(message?.ToString());
    }

    /// <summary>An error the app describes itself, logged as an ordinary error line.</summary>
    public static void LogSelfException(string exception) => LogError(exception);

    public static void LogException(Exception exception)
    {
        if (!isPrintDebugInfo) return;
        EngineContext.Current?.Log.Exception(exception);
    }

    /// <summary>The resource-loading channel: needs both switches on.</summary>
    public static void LogRes(string resLog)
    {
        if (!isPrintDebugInfo || !isPrintResDebugInfo) return;
        EngineContext.Current?.Log.Info(resLog);
    }

    /// <summary>Per-level log files are not written; the engine's log file holds every line.</summary>
    public static void WriteLogToFile(eLogLevel ell, string line)
    {
    }

    /// <summary>
    /// Sets up the level tags and the file-name prefix (data folder followed by the local date and
    /// time). Runs once: when any tag is present already, nothing changes.
    /// </summary>
    public static void InitLogLevel()
    {
        if (LogLevel.ContainsKey(eLogLevel.ell_Error) || LogLevel.ContainsKey(eLogLevel.ell_Exception)
            || LogLevel.ContainsKey(eLogLevel.ell_Info) || LogLevel.ContainsKey(eLogLevel.ell_Warning))
        {
            return;
        }

        var dataPath = EngineContext.Current?.Folders.PersistentDataPath ?? string.Empty;
        if (dataPath.Length > 0 && !Directory.Exists(dataPath)) Directory.CreateDirectory(dataPath);

        LogLevel[eLogLevel.ell_Error] = " [ERROR] ";
        LogLevel[eLogLevel.ell_Exception] = " [EXCEPTION] ";
        LogLevel[eLogLevel.ell_Info] = " [INFO] ";
        LogLevel[eLogLevel.ell_Warning] = " [WARNING] ";

        SM_log_prefix = dataPath + FormatLogStamp(DateTime.Now);
    }

    /// <summary>The date-and-time part of the log prefix: year_month_day_hour_minute_second, no leading zeros.</summary>
    internal static string FormatLogStamp(DateTime now) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}_{4}_{5}", now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);

    /// <summary>The log file name of a level, or none while the level has no tag.</summary>
    internal static string? LogFileNameOf(eLogLevel level) =>
        LogLevel.TryGetValue(level, out var tag) ? string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", SM_log_prefix, tag, ".log") : null;

    internal static void Reset()
    {
        isPrintDebugInfo = false;
        isPrintResDebugInfo = false;
        SM_log_prefix = DefaultLogPrefix;
        foreach (var writer in mStreamWriter.Values) writer.Dispose();
        mStreamWriter.Clear();
        LogLevel.Clear();
    }
}
