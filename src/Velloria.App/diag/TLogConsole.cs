using System;
using System.Collections.Generic;
using System.Numerics;
using Velloria.Engine.Gui;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;
using Velloria.Engine.Ui;

namespace Velloria.App.Diag;

/// <summary>
/// An on-screen console of every message of the engine's log: paged by 3200, filtered by kind, and
/// opened by itself at the first error or exception, when it also stops recording until "pause" is
/// pressed again. The list is trimmed to the newest 20000 every half hour.
/// </summary>
public sealed partial class TLogConsole : GuiComponent
{
    public const float CLEAR_TIME_GAP = 1800.0f;
    public const int MAX_LOG_COUNT = 20000;
    public const int MAX_PERPAGE_COUNT = 3200;

    /// <summary>The vertical scroll that shows the end of the list.</summary>
    public const float ScrollToEnd = 76000f;

    public const int WindowId = 300;
    public const string WindowTitle = "控制台";

    public GuiSkin? customGUISkin;

    public int SCROLL_RECT_WIDTH = 600;

    public int SCROLL_RECT_HEIGHT = 200;

    public int STACK_TRACK_AREA_HEIGHT = 220;

    public Vector2 scrollPosi;

    /// <summary>Index of the last error or exception recorded, −1 when none.</summary>
    public int detailLogItemIdx = -1;

    public UiRect windowRect;

    /// <summary>The page being viewed, from 1.</summary>
    public int pageNum = 1;

    /// <summary>The number of pages.</summary>
    public int currentPageNum = 1;

    public string logItemIdxStr = string.Empty;

    public readonly List<LogInfo> logList = new();

    public bool bShowUI;

    public bool bShowWarning;

    public bool bShowError = true;

    public bool bShowNormal = true;

    public bool bPause;

    /// <summary>Each recorded message as listed ("index:text"), made when first shown.</summary>
    private readonly List<string?> _listed = new();

    private double _nextClear;

    /// <summary>
    /// True while this console hands an error on to the app's log: that log writes to the engine's log,
    /// which would bring the same text back here as a new message.
    /// </summary>
    private bool _forwarding;

    /// <summary>The number of pages for <paramref name="count"/> messages: 3200 a page, at least one.</summary>
    public static int PageCount(int count) => Math.Max(1, (count + MAX_PERPAGE_COUNT - 1) / MAX_PERPAGE_COUNT);

    protected override void OnCreate()
    {
        var context = EngineContext.Running;
        _receiver = new Receiver(this, Environment.CurrentManagedThreadId);
        context.Log.AddSink(_receiver);
        var screen = ImmediateGui.ScreenSizeFor(context.Display.Width, context.Display.Height);
        SCROLL_RECT_WIDTH = (int)screen.X - 200;
        SCROLL_RECT_HEIGHT = (int)screen.Y - 300;
        windowRect = new UiRect(50, 50, SCROLL_RECT_WIDTH, screen.Y - 260);
        customGUISkin = ConsoleSkin.Load();
        _drawWindow = DrawWindow;
    }

    protected override void OnStart()
    {
        _nextClear = Now + CLEAR_TIME_GAP;
        scrollPosi = new Vector2(0f, ScrollToEnd);
    }

    protected override void OnUpdate()
    {
        _receiver?.Drain();
        var now = Now;
        if (now < _nextClear) return;
        _nextClear = now + CLEAR_TIME_GAP;
        AutoClear();
    }

    protected override void OnDestroy()
    {
        if (_receiver is null) return;
        EngineContext.Current?.Log.RemoveSink(_receiver);
        _receiver = null;
    }

    /// <summary>Records one message of the engine's log (see the class remarks for the rules).</summary>
    public void AddLog(string condition, string stackTrace, LogLevel type)
    {
        if (bPause || _forwarding) return;
        var text = type + ":" + condition + "\n" + stackTrace;
        logList.Add(new LogInfo(type, text, stackTrace));
        _listed.Add(null);
        currentPageNum = PageCount(logList.Count);
        if (currentPageNum == pageNum) scrollPosi.Y = ScrollToEnd;
        if (type is not (LogLevel.Error or LogLevel.Exception)) return;

        _forwarding = true;
        try
        {
            GameDebug.LogError(text);
        }
        finally
        {
            _forwarding = false;
        }

        UpLoadLog.UpLoadErrorLogFile();
        bShowUI = true;
        bPause = true;
        detailLogItemIdx = logList.Count - 1;
    }

    /// <summary>Keeps the newest 20000 messages when there are more.</summary>
    public void AutoClear()
    {
        if (logList.Count <= MAX_LOG_COUNT) return;
        var drop = logList.Count - MAX_LOG_COUNT;
        logList.RemoveRange(0, drop);
        _listed.Clear();
        for (var i = 0; i < logList.Count; i++) _listed.Add(null);
        if (detailLogItemIdx >= 0) detailLogItemIdx = Math.Max(-1, detailLogItemIdx - drop);
        pageNum = currentPageNum = PageCount(logList.Count);
    }

    /// <summary>Empties the list ("clear").</summary>
    public void Clear()
    {
        logList.Clear();
        _listed.Clear();
        detailLogItemIdx = -1;
        pageNum = currentPageNum = 1;
        logItemIdxStr = string.Empty;
    }

    private static double Now => EngineContext.Running.Time.RealtimeSinceStartup;
}
