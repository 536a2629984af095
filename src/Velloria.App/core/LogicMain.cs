using System;
using System.Globalization;
using Velloria.App.Account;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.App.Ui;
using Velloria.Engine;

namespace Velloria.App.Core;

/// <summary>Start-up order, the per-frame work of the app and its shutdown.</summary>
public sealed class LogicMain
{
    private readonly GameLogic _gameLogic;
    private readonly UIManager _ui;
    private readonly AppUser _user;
    private readonly LoginModule _login;
    private readonly NetService _net;
    private readonly AppLanguage _language;
    private readonly RoseIconCache _icons;

    internal LogicMain(GameLogic gameLogic, UIManager ui, AppUser user, LoginModule login, NetService net, AppLanguage language, RoseIconCache icons)
    {
        _language = language;
        _icons = icons;
        _gameLogic = gameLogic;
        _ui = ui;
        _user = user;
        _login = login;
        _net = net;
    }

    public static LogicMain Instance => AppSession.Current.LogicMain;

    public GameObject? UI_Root;

    public void Init()
    {
        TaskManager.Init(AppMain.Ins);
        TableRegister.RegistAllTable(OnTablesLoaded);
    }

    private void OnTablesLoaded(bool success)
    {
        GameDebug.Log("Start-up: tables registered (" + success + ")");
        if (!success) return;
        _language.Load(Velloria.Engine.Hosting.EngineContext.Running.Settings);
        Timer.Init();
        GameDebug.Log("Start-up: timers ready");
        _gameLogic.Init();
        _ui.InitAllUI();
        GameDebug.Log("Start-up: screens bound");
        InitComplete();
    }

    private void InitComplete()
    {
        if (_user.HasUser)
        {
            GameDebug.Log("Start-up: stored user found, signing in again");
            _login.AutoActiveAccount();
        }
        else
        {
            GameDebug.Log("Start-up: no stored user, showing the login screen");
            UIManager.GetUILogic<LoginUILogic>()?.ShowLogin();
        }
    }

    public void Update()
    {
        _net.Update();
        Timer.Update();
        _icons.Update();
    }

    public void Destory()
    {
        _net.Close();
        Timer.StopAllTimer();
    }

    /// <summary>
    /// Ticks (100 ns since 0001-01-01) of a date-time text, on the universal-time clock; 0 when the text
    /// does not parse. The server sends times as ISO 8601 in universal time ("2026-03-01T08:00:00Z");
    /// a text with an offset is turned into universal time, and one without any zone is taken as
    /// universal time already. ISO texts are read the same in every culture; other texts are read
    /// with the current culture.
    /// Every caller compares the result with <see cref="DateTime.UtcNow"/>.Ticks, never with
    /// DateTime.Now, so the feed readiness of the user module and the buttons of the main and fuse
    /// screens agree in every time zone.
    /// </summary>
    public static long GetTimeTick(string? dateTime)
    {
        if (string.IsNullOrWhiteSpace(dateTime)) return 0;
        const DateTimeStyles utc = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal | DateTimeStyles.AllowWhiteSpaces;
        var text = dateTime.Trim();
        var culture = LooksLikeIso8601(text) ? CultureInfo.InvariantCulture : CultureInfo.CurrentCulture;
        return DateTime.TryParse(text, culture, utc, out var value) ? value.Ticks : 0;
    }

    /// <summary>"yyyy-MM-dd…": read with the invariant culture, so calendars of other cultures cannot reinterpret the year.</summary>
    private static bool LooksLikeIso8601(string text) =>
        text.Length >= 10 && char.IsAsciiDigit(text[0]) && char.IsAsciiDigit(text[1]) && char.IsAsciiDigit(text[2]) && char.IsAsciiDigit(text[3])
        && text[4] == '-' && text[7] == '-';
}
