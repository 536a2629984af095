using System;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui;

/// <summary>
/// Shows the text messages of the development SMS gateway in the app window, as a phone shows an
/// incoming message: a banner at the top of the screen, above everything, with the sender and the
/// text. The banner stays at least <see cref="MinimumShowSeconds"/>; after that a click on it
/// dismisses it. A new message replaces the text on show and starts its time again.
/// Messages may be handed in from any thread (<see cref="Deliver"/>, or the session's <see cref="SmsInbox"/>);
/// the component, which sits on the UI root, takes them over on the main thread once a frame.
/// </summary>
public sealed class SmsNoticeBanner : Component
{
    /// <summary>The banner's template.</summary>
    public const string TemplatePath = "UI/SmsNotice";

    /// <summary>Name of the banner object under the UI root.</summary>
    public const string NoticeName = "SmsNotice";

    /// <summary>Path of the label that holds the message text, below the banner object.</summary>
    public const string MessagePath = "Message";

    /// <summary>Seconds a message stays before a click may dismiss it: time to read and type a code.</summary>
    public const double MinimumShowSeconds = 30;

    private GameObject? _notice;
    private UiLabel? _message;
    private double _shownAt;
    private Action<GameObject>? _onClick;

    /// <summary>The banner on show, or none.</summary>
    public GameObject? Notice => _notice is { IsDestroyed: false } ? _notice : null;

    /// <summary>The text on show, or none.</summary>
    public string? MessageText => Notice is null ? null : _message?.Text;

    /// <summary>
    /// Hands a text message to the running session's banner; it shows on the next frame. Safe on any thread
    /// that runs in the session (a thread started from it); a server with threads of its own is given the
    /// session's <see cref="SmsInbox.Deliver"/> instead. The recipient is not shown: it is this device.
    /// </summary>
    public static void Deliver(string phone, string text) => AppSession.Current.Sms.Deliver(phone, text);

    /// <summary>
    /// Puts the banner's component on the running app's UI root (once) and returns it; none before the
    /// app has started. Messages delivered before this call are shown once it is made.
    /// </summary>
    public static SmsNoticeBanner? Attach()
    {
        var root = AppMain.Ins?.UI_Root;
        if (root is null || root.IsDestroyed) return null;
        return root.GetComponent<SmsNoticeBanner>() ?? root.AddComponent<SmsNoticeBanner>();
    }

    protected override void OnUpdate()
    {
        var inbox = AppSession.Current.Sms;
        if (inbox.IsEmpty) return;
        if (inbox.TakeNewest() is { } newest) Show(newest);
    }

    private void Show(string text)
    {
        if (Notice is null && !Make()) return;
        _message!.Text = text;
        _shownAt = Now();
    }

    private bool Make()
    {
        var template = EngineContext.Running.Resources.LoadTemplate(TemplatePath);
        if (template is null)
        {
            GameDebug.LogError("The text message banner's template " + TemplatePath + " is missing");
            return false;
        }
        var notice = World!.Instantiate(template, GameObject.Transform);
        notice.Name = NoticeName;
        var message = notice.Find(MessagePath)?.GetComponent<UiLabel>();
        if (message is null)
        {
            GameDebug.LogError("The text message banner has no label at " + MessagePath);
            notice.Destroy();
            return false;
        }
        _onClick ??= OnClick;
        UiEventListener.Get(notice).Click += _onClick;
        _notice = notice;
        _message = message;
        return true;
    }

    private void OnClick(GameObject clicked)
    {
        if (Notice is null || Now() - _shownAt < MinimumShowSeconds) return;
        _notice!.Destroy();
        _notice = null;
        _message = null;
    }

    private static double Now() => EngineContext.Running.Clock.RealtimeSinceStartup;
}
