/*
 * Draws the log console's window from the list, switches and page numbers it shares with the
 * recording side of the class. Each GUI pass goes through OnGUI, which hands DrawWindow to the GUI
 * as the window's body while bShowUI is on. Button presses and toggles are applied at once, so the
 * message loop further down already sees a cleared list or a changed page. Row texts and paging
 * labels are cached.
 */
using System;
using System.Collections.Generic;
using Velloria.Engine;
using Velloria.Engine.Gui;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;

namespace Velloria.App.Diag;

/// <summary>The console's window: its buttons, filters, paging row and the page of messages.</summary>
public sealed partial class TLogConsole
{
    private static readonly Color WarningColor = new(1f, 0.85f, 0.35f, 1f);
    private static readonly Color NormalColor = new(0.88f, 0.88f, 0.88f, 1f);
    private static readonly Color AssertColor = new(1f, 0.6f, 0.3f, 1f);
    private static readonly Color ErrorColor = new(1f, 0.7f, 0.7f, 1f);

    // The paging label for each pair of numbers met so far, so that a steady view makes no text.
    private readonly Dictionary<(int, int), string> _pageLabels = new();

    private GuiWindowFunction? _drawWindow;

    protected override void OnGUI(ImmediateGui gui)
    {
        // The skin is null when loading it failed; the GUI's default then takes its place.
        gui.Skin = customGUISkin ?? gui.DefaultSkin;
        if (!bShowUI) return;
        // The returned rectangle is stored because the next pass starts from it.
        windowRect = gui.Window(WindowId, windowRect, _drawWindow ??= DrawWindow, WindowTitle);
    }

    private void DrawWindow(int windowId)
    {
        var gui = EngineContext.Running.Gui;

        gui.BeginHorizontal();
        // Closing takes effect from the next pass; the rest of this one is still drawn.
        if (gui.Button("关闭", 100, 60)) bShowUI = false;
        if (gui.Button("clear", 100, 60)) Clear();
        if (gui.Button("pause", 100, 60)) bPause = !bPause;
        if (gui.Button("save", 100, 60)) EngineContext.Running.Log.Error("TLogConsole.SaveLog不再支持此功能了");
        gui.EndHorizontal();

        gui.BeginHorizontal();
        bShowError = gui.Toggle(bShowError, "Error", 60, 20);
        bShowNormal = gui.Toggle(bShowNormal, "Log", 60, 20);
        bShowWarning = gui.Toggle(bShowWarning, "Warning", 70, 20);
        gui.EndHorizontal();

        gui.BeginHorizontal();
        gui.Space(100);
        if (pageNum >= 2 && currentPageNum >= 2)
        {
            if (gui.Button("上页", 50, 20)) pageNum = Math.Max(1, pageNum - 1);
        }
        else
        {
            // As wide as the button it replaces, so the page label stays put.
            gui.Space(50);
        }

        gui.Label(PageLabel(pageNum, currentPageNum), 20, 20);
        if (pageNum < currentPageNum)
        {
            if (gui.Button("下页", 50, 20)) pageNum = Math.Min(currentPageNum, pageNum + 1);
        }
        else
        {
            gui.Space(50);
        }

        gui.EndHorizontal();

        gui.BeginScrollView(scrollPosi, SCROLL_RECT_WIDTH, SCROLL_RECT_HEIGHT);
        // With 7000 messages there are 3 pages: page 2 lists indexes 3200 to 6399, page 3 lists
        // 6400 to 6999.
        var first = (pageNum - 1) * MAX_PERPAGE_COUNT;
        var end = pageNum < currentPageNum ? pageNum * MAX_PERPAGE_COUNT : logList.Count;
        // A page number past the last page shows the last page.
        if (pageNum >= currentPageNum) first = (currentPageNum - 1) * MAX_PERPAGE_COUNT;
        end = Math.Min(end, logList.Count);
        var width = SCROLL_RECT_WIDTH - 40;
        for (var i = first; i < end; i++)
        {
            var item = logList[i];
            // Filters act only here, after paging, so a page may show fewer rows than it spans.
            // Exceptions follow the Error toggle; assertions have none and stay visible.
            switch (item.lt)
            {
                case LogLevel.Error or LogLevel.Exception when bShowError:
                    gui.TextArea(Listed(i), width, STACK_TRACK_AREA_HEIGHT, ErrorColor);
                    break;
                case LogLevel.Warning when bShowWarning:
                    gui.Label(Listed(i), width, 20, WarningColor);
                    break;
                case LogLevel.Info when bShowNormal:
                    gui.Label(Listed(i), width, 20, NormalColor);
                    break;
                case LogLevel.Assert:
                    gui.Label(Listed(i), width, 20, AssertColor);
                    break;
            }
        }

        scrollPosi = gui.EndScrollView();
    }

    /// <summary>A message as listed: its index, ":" and its text.</summary>
    private string Listed(int index) => _listed[index] ??= index + ":" + logList[index].str;

    /// <summary>
    /// Keyed by both numbers, since either can change alone; 2 of 3 gives "2/3".
    /// </summary>
    private string PageLabel(int page, int pages)
    {
        if (!_pageLabels.TryGetValue((page, pages), out var label))
        {
            label = page + "/" + pages;
            _pageLabels[(page, pages)] = label;
        }

        return label;
    }
}
