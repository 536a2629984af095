using System.Globalization;

namespace Velloria.App.Core;

/// <summary>Start-up order, the per-frame work of the app and its shutdown.</summary>
public sealed class LogicMain
{
    private static LogicMain? _instance;

    public static LogicMain Instance => _instance ??= new LogicMain();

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
        Timer.Init();
        GameDebug.Log("Start-up: timers ready");
        GameLogic.Instance.Init();
        UIManager.Instance.InitAllUI();
        GameDebug.Log("Start-up: screens bound");
        InitComplete();
    }

    private void InitComplete()
    {
        if (AppUser.Instance.HasUser)
        {
            GameDebug.Log("Start-up: stored user found, signing in again");
            LoginModule.Instance.AutoActiveAccount();
        }
        else
        {
            GameDebug.Log("Start-up: no stored user, showing the login screen");
            UIManager.GetUILogic<LoginUILogic>()?.ShowLogin();
        }
    }

    public void Update()
    {
        NetService.Instance.Update();
        Timer.Update();
    }

    public void Destory()
    {
        NetService.Instance.Close();
        Timer.StopAllTimer();
    }

    /// <summary>Ticks (100 ns since 0001-01-01) of a date-time text read with the current culture; 0 when it does not parse.</summary>
    public static long GetTimeTick(string? dateTime) =>
        DateTime.TryParse(dateTime, CultureInfo.CurrentCulture, DateTimeStyles.None, out var value) ? value.Ticks : 0;

    internal static void Reset() => _instance = null;
}
