/*
 * Checks the app's static logging front, GameDebug, through the entries it adds to a test engine's
 * log, and the upload file names that UpLoadLog builds from GameDebug's prefix and level tags.
 * Switches, tags, prefix and file name are static, so they are shared state and the order of calls
 * matters: InitLogLevel has to run before a level file can be named. Entry counts are taken before
 * logging, so that only new entries are judged.
 */
using Velloria.App.Diag;
using Velloria.App.Tests.Support;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;

namespace Velloria.App.Tests.Diag;

public class GameDebugTests
{
    private static void LogOnEveryChannel()
    {
        GameDebug.Log("info");
        GameDebug.LogWarning("warning");
        GameDebug.LogError("error");
        GameDebug.LogSelfException("self");
        GameDebug.LogException(new InvalidOperationException("boom"));
        GameDebug.LogRes("res");
    }

    [Fact]
    public void Everything_is_silent_while_the_master_switch_is_off_even_with_the_resource_switch_on()
    {
        // The master switch is not set here; the test relies on it being off once a default
        // TestEngine exists.
        using var engine = new TestEngine();
        GameDebug.isPrintResDebugInfo = true;
        var before = engine.Log.Entries.Count;

        LogOnEveryChannel();

        Assert.Equal(before, engine.Log.Entries.Count);
    }

    [Fact]
    public void Switched_on_each_call_writes_at_its_level_and_the_resource_channel_needs_its_own_switch()
    {
        using var engine = new TestEngine();
        GameDebug.isPrintDebugInfo = true;
        var before = engine.Log.Entries.Count;

        LogOnEveryChannel();
        // Skipping the earlier entries leaves five of the six calls, because the resource switch
        // is still off.
        var written = engine.Log.Entries.Skip(before).ToList();

        Assert.Equal(
            new[]
            {
                (LogLevel.Info, "info"),
                (LogLevel.Warning, "warning"),
                (LogLevel.Error, "error"),
                (LogLevel.Error, "self"),
            },
            written.Take(4));
        // The exception is compared apart from the first four since its message need only contain
        // "boom", not equal it.
        Assert.Equal(LogLevel.Exception, written[4].Level);
        Assert.Contains("boom", written[4].Message);
        Assert.Equal(5, written.Count);

        GameDebug.isPrintResDebugInfo = true;
        GameDebug.LogRes("res");
        Assert.Equal((LogLevel.Info, "res"), engine.Log.Entries[^1]);
    }

    [Fact]
    public void Logging_without_a_running_engine_writes_nothing_and_does_not_fail()
    {
        // The current engine is static, so it is put back in the finally block even if a call
        // throws. The test has no assertion: an exception from a logging call is what would fail
        // it.
        var previous = EngineContext.Current;
        EngineContext.Current = null;
        try
        {
            GameDebug.isPrintDebugInfo = true;
            GameDebug.isPrintResDebugInfo = true;
            LogOnEveryChannel();
            GameDebug.InitLogLevel();
        }
        finally
        {
            EngineContext.Current = previous;
        }
    }

    [Fact]
    public void The_log_stamp_is_year_month_day_hour_minute_second_without_leading_zeros()
    {
        Assert.Equal("2018_3_5_9_7_2", GameDebug.FormatLogStamp(new DateTime(2018, 3, 5, 9, 7, 2)));
        Assert.Equal("2019_12_31_23_59_58", GameDebug.FormatLogStamp(new DateTime(2019, 12, 31, 23, 59, 58)));
    }

    [Fact]
    public void InitLogLevel_sets_the_tags_and_prefix_once_and_a_second_call_changes_nothing()
    {
        using var engine = new TestEngine();
        var dataPath = engine.Context.Folders.PersistentDataPath;
        // The folder is removed first to prove that InitLogLevel creates it again.
        Directory.Delete(dataPath, recursive: true);

        GameDebug.InitLogLevel();

        Assert.True(Directory.Exists(dataPath));
        Assert.Equal(" [ERROR] ", GameDebug.LogLevel[eLogLevel.ell_Error]);
        Assert.Equal(" [EXCEPTION] ", GameDebug.LogLevel[eLogLevel.ell_Exception]);
        Assert.Equal(" [INFO] ", GameDebug.LogLevel[eLogLevel.ell_Info]);
        Assert.Equal(" [WARNING] ", GameDebug.LogLevel[eLogLevel.ell_Warning]);
        // The stamp follows the data path with no separator added: four digits for the year, then
        // five groups of one or two digits.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(dataPath) + @"\d{4}(_\d{1,2}){5}$", GameDebug.SM_log_prefix);

        // Altered values act as markers; if the second call built the tags or prefix again, "P"
        // and "changed" would be lost.
        GameDebug.SM_log_prefix = "P";
        GameDebug.LogLevel[eLogLevel.ell_Info] = "changed";
        GameDebug.InitLogLevel();

        Assert.Equal("P", GameDebug.SM_log_prefix);
        Assert.Equal("changed", GameDebug.LogLevel[eLogLevel.ell_Info]);
    }

    [Fact]
    public void Upload_names_the_level_file_from_prefix_and_tag_and_keeps_the_name_while_no_tags_exist()
    {
        using var engine = new TestEngine();

        UpLoadLog.UpLoadErrorLogFile();
        Assert.Equal(string.Empty, UpLoadLog.logFileName);

        GameDebug.InitLogLevel();
        // A fixed prefix replaces the time stamp, so the name is predictable: "P", "_", the tag "
        // [ERROR] " with its spaces, then "_.log".
        GameDebug.SM_log_prefix = "P";

        UpLoadLog.UpLoadErrorLogFile();
        Assert.Equal("P_ [ERROR] _.log", UpLoadLog.logFileName);
        UpLoadLog.UpLoadWarningLogFile();
        Assert.Equal("P_ [WARNING] _.log", UpLoadLog.logFileName);
        UpLoadLog.UpLoadInfoLogFile();
        Assert.Equal("P_ [INFO] _.log", UpLoadLog.logFileName);
        Assert.Equal(0, UpLoadLog.UploadFtp("f", "h", "u", "p"));
    }
}
