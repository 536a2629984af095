using System;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Platform;
using Velloria.Engine.Ui;

namespace Velloria.App.Reminders;

/// <summary>
/// The app's own reminder banner, for where the system has no notification service (or it refused): a
/// banner at the top of the window with the reminder's title and text, for <see cref="ShowSeconds"/>, as a
/// phone's banner; a click on it opens the reminder's screen and puts it away. It sits on the UI root.
/// </summary>
public sealed class ReminderBanner : Component
{
    public const string TemplatePath = "UI/ReminderNotice";
    public const string NoticeName = "ReminderNotice";
    public const double ShowSeconds = 6;

    private GameObject? _notice;
    private UiLabel? _title;
    private UiLabel? _body;
    private string _key = string.Empty;
    private double _shownAt;
    private Action<GameObject>? _onClick;

    /// <summary>The banner on show, or none.</summary>
    public GameObject? Notice => _notice is { IsDestroyed: false } ? _notice : null;

    public static ReminderBanner? Attach()
    {
        var root = AppMain.Ins?.UI_Root;
        if (root is null || root.IsDestroyed) return null;
        return root.GetComponent<ReminderBanner>() ?? root.AddComponent<ReminderBanner>();
    }

    /// <summary>Shows a reminder; one on show is replaced and its time starts again.</summary>
    public void Show(DesktopNotice notice)
    {
        if (Notice is null && !Make()) return;
        _title!.Text = notice.Title;
        _body!.Text = notice.Body;
        _key = notice.Key;
        _shownAt = Now();
    }

    protected override void OnUpdate()
    {
        if (_notice is not null && Now() - _shownAt >= ShowSeconds) Hide();
    }

    private bool Make()
    {
        var template = EngineContext.Running.Resources.LoadTemplate(TemplatePath);
        if (template is null)
        {
            GameDebug.LogError("The reminder banner's template " + TemplatePath + " is missing");
            return false;
        }
        var notice = World!.Instantiate(template, GameObject.Transform);
        notice.Name = NoticeName;
        _title = notice.Find("Title")?.GetComponent<UiLabel>();
        _body = notice.Find("Body")?.GetComponent<UiLabel>();
        if (_title is null || _body is null)
        {
            GameDebug.LogError("The reminder banner has no Title or Body label");
            notice.Destroy();
            return false;
        }
        _onClick ??= OnClick;
        UiEventListener.Get(notice).Click += _onClick;
        _notice = notice;
        return true;
    }

    private void OnClick(GameObject clicked)
    {
        var key = _key;
        Hide();
        AppSession.Current.Reminders.Open(key);
    }

    private void Hide()
    {
        _notice?.Destroy();
        _notice = null;
        _title = null;
        _body = null;
    }

    private static double Now() => EngineContext.Running.Clock.RealtimeSinceStartup;
}
