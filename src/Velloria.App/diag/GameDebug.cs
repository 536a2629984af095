using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Velloria.App.Core;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;

namespace Velloria.App.Diag;

/// <summary>
/// The app's leveled log front. Every line goes to the running engine's log, and only while
/// <see cref="isPrintDebugInfo"/> is on; with no app running nothing is written. The class also
/// keeps the naming scheme of the per-level log files (the files themselves are not written).
/// The switches and names belong to the running session (<see cref="LogSwitches"/>); with no app
/// running the switches read off and setting them, or setting up the levels, does nothing.
/// </summary>
public static class GameDebug
{
    private static LogSwitches State => AppSession.Current.Debug;

    /// <summary>Master switch: nothing is logged while it is off. Off in a new session.</summary>
    public static bool isPrintDebugInfo
    {
        get => AppSession.CurrentOrNull?.Debug.isPrintDebugInfo ?? false;
        set
        {
            if (AppSession.CurrentOrNull is { } session) session.Debug.isPrintDebugInfo = value;
        }
    }

    /// <summary>Second switch for the resource-loading channel (<see cref="LogRes"/>).</summary>
    public static bool isPrintResDebugInfo
    {
        get => AppSession.CurrentOrNull?.Debug.isPrintResDebugInfo ?? false;
        set
        {
            if (AppSession.CurrentOrNull is { } session) session.Debug.isPrintResDebugInfo = value;
        }
    }

    /// <summary>Prefix of the per-level log file names.</summary>
    public static string SM_log_prefix
    {
        get => State.SM_log_prefix;
        set => State.SM_log_prefix = value;
    }

    /// <summary>Per-level log file writers; nothing opens one at present.</summary>
    public static Dictionary<eLogLevel, StreamWriter> mStreamWriter => State.mStreamWriter;

    /// <summary>The level tags, filled by <see cref="InitLogLevel"/>.</summary>
    public static Dictionary<eLogLevel, string> LogLevel => State.LogLevel;

    public static void Log(object? message) => Writer()?.Info(message?.ToString());

    public static void LogWarning(object? message) => Writer()?.Warning(message?.ToString());

    public static void LogError(object? message) => Writer()?.Error(message?.ToString());

    /// <summary>An error the app describes itself, logged as an ordinary error line.</summary>
    public static void LogSelfException(string exception) => LogError(exception);

    public static void LogException(Exception exception) => Writer()?.Exception(exception);

    /// <summary>The resource-loading channel: needs both switches on.</summary>
    public static void LogRes(string resLog)
    {
        if (!isPrintResDebugInfo) return;
        Writer()?.Info(resLog);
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
        if (AppSession.CurrentOrNull is null) return;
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

    /// <summary>The log lines go to while the master switch is on; none while it is off or no app runs.</summary>
    private static EngineLog? Writer() =>
        AppSession.CurrentOrNull is { Debug.isPrintDebugInfo: true } session ? session.Engine.Log : null;
}
