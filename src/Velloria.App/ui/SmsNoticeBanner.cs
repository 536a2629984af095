using System;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui;

/// <summary>
/// Shows the text messages of the development SMS gateway in the app window, as a phone shows an
/// incoming message: a card at the top of the screen, above everything, with the sender, how long ago
/// it came ("now", "2 min ago", kept up to date) and the text. Like a phone's banner it folds away by
/// itself after <see cref="PeekSeconds"/>, and at once when it is clicked or swiped up; folded, it is a
/// small tab at the top edge that opens the card again (then the card stays until it is clicked or
/// swiped away). The tab goes when the message's code has been used to sign in, or when the code has
/// run out (<see cref="TabSeconds"/>). A new message replaces the text and opens the card again.
/// Messages may be handed in from any thread (<see cref="Deliver"/>, or the session's <see cref="SmsInbox"/>);
/// the component, which sits on the UI root, takes them over on the main thread once a frame.
/// Times come from the engine's clock, which tests move.
/// </summary>
public sealed class SmsNoticeBanner : Component
{
    /// <summary>The banner's template.</summary>
    public const string TemplatePath = "UI/SmsNotice";

    /// <summary>Name of the banner object under the UI root.</summary>
    public const string NoticeName = "SmsNotice";

    /// <summary>Path of the label that holds the message text, below the banner object.</summary>
    public const string MessagePath = "Card/Message";

    /// <summary>Seconds an arriving message's card stays open on its own: as long as a phone's banner.</summary>
    public const double PeekSeconds = 5;

    /// <summary>Seconds the folded tab stays: the life of a sign-in code.</summary>
    public const double TabSeconds = 300;

    /// <summary>Design units a swipe must move up to put the card away.</summary>
    public const float SwipeDistance = 24;

    /// <summary>Language texts of the card's age: "now", "1 min ago", "{0} min ago", "{0} h ago"; and the tab's caption, "Message · {0}".</summary>
    public const int NowText = 201, OneMinuteText = 202, MinutesText = 203, HoursText = 204, TabText = 205;

    private static readonly Regex CodePattern = new(@"\b\d{4,8}\b", RegexOptions.CultureInvariant);

    private GameObject? _notice;
    private GameObject? _card;
    private GameObject? _tab;
    private UiLabel? _message;
    private UiLabel? _when;
    private UiLabel? _tabCaption;
    private Vector3 _cardHome;
    private double _receivedAt;
    private double _openedAt;
    private bool _pinned;
    private float _swipe;
    private int _shownAge = -1;
    private string? _code;
    private Action<GameObject>? _onCardClick, _onTabClick, _onCardUp;
    private Action<GameObject, Vector2>? _onCardDrag;
    private Action<string>? _onCodeAccepted;
    private LoginModule? _login;

    /// <summary>The banner on show (open or folded), or none.</summary>
    public GameObject? Notice => _notice is { IsDestroyed: false } ? _notice : null;

    /// <summary>The text on show, or none.</summary>
    public string? MessageText => Notice is null ? null : _message?.Text;

    /// <summary>True while the card is open; false while only the tab shows (or nothing).</summary>
    public bool IsOpen => Notice is not null && _card is { ActiveSelf: true };

    /// <summary>The card's age caption on show.</summary>
    public string? WhenText => Notice is null ? null : _when?.Text;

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

    /// <summary>Folds the card to its tab (a click or a swipe does this).</summary>
    public void Fold()
    {
        if (Notice is null) return;
        _card!.SetActive(false);
        _card.Transform.LocalPosition = _cardHome;
        _tab!.SetActive(true);
        _pinned = false;
        _swipe = 0;
    }

    /// <summary>Opens the card from its tab; it stays until it is clicked or swiped away.</summary>
    public void Open()
    {
        if (Notice is null) return;
        _tab!.SetActive(false);
        _card!.SetActive(true);
        _pinned = true;
        _openedAt = Now();
    }

    /// <summary>Takes the banner away, card and tab.</summary>
    public void Hide()
    {
        if (Notice is null) return;
        _notice!.Destroy();
        _notice = _card = _tab = null;
        _message = _when = _tabCaption = null;
        _code = null;
    }

    protected override void OnStart()
    {
        _onCodeAccepted ??= OnCodeAccepted;
        _login = AppSession.Current.LoginModule;
        _login.CodeAccepted += _onCodeAccepted;
    }

    protected override void OnDestroy()
    {
        if (_login is not null && _onCodeAccepted is not null) _login.CodeAccepted -= _onCodeAccepted;
    }

    protected override void OnUpdate()
    {
        var inbox = AppSession.Current.Sms;
        if (!inbox.IsEmpty && inbox.TakeNewest() is { } newest) Show(newest);
        if (Notice is null) return;
        var now = Now();
        if (now - _receivedAt >= TabSeconds)
        {
            Hide();
            return;
        }
        if (IsOpen && !_pinned && _swipe == 0 && now - _openedAt >= PeekSeconds) Fold();
        ShowAge(now);
    }

    private void Show(string text)
    {
        if (Notice is null && !Make()) return;
        _message!.Text = text;
        var match = CodePattern.Match(text);
        _code = match.Success ? match.Value : null;
        _receivedAt = _openedAt = Now();
        _pinned = false;
        _shownAge = -1;
        _tab!.SetActive(false);
        _card!.SetActive(true);
        _card.Transform.LocalPosition = _cardHome;
        _swipe = 0;
        ShowAge(_receivedAt);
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
        var card = notice.Find("Card");
        var tab = notice.Find("Tab");
        var message = notice.Find(MessagePath)?.GetComponent<UiLabel>();
        if (card is null || tab is null || message is null)
        {
            GameDebug.LogError("The text message banner lacks its card, its tab or the label at " + MessagePath);
            notice.Destroy();
            return false;
        }
        _onCardClick ??= _ => Fold();
        _onTabClick ??= _ => Open();
        _onCardDrag ??= OnCardDrag;
        _onCardUp ??= OnCardUp;
        var cardEvents = UiEventListener.Get(card);
        cardEvents.Click += _onCardClick;
        cardEvents.Drag += _onCardDrag;
        cardEvents.PointerUp += _onCardUp;
        UiEventListener.Get(tab).Click += _onTabClick;
        _notice = notice;
        _card = card;
        _tab = tab;
        _cardHome = card.Transform.LocalPosition;
        _message = message;
        _when = card.Find("When")?.GetComponent<UiLabel>();
        _tabCaption = tab.Find("Caption")?.GetComponent<UiLabel>();
        return true;
    }

    // The card follows the finger upwards (never down), and goes when it was swiped far enough.
    private void OnCardDrag(GameObject card, Vector2 delta)
    {
        _swipe = MathF.Min(0, _swipe + delta.Y);
        card.Transform.LocalPosition = _cardHome + new Vector3(0, _swipe, 0);
    }

    private void OnCardUp(GameObject card)
    {
        if (_swipe <= -SwipeDistance) Fold();
        else
        {
            card.Transform.LocalPosition = _cardHome;
            _swipe = 0;
        }
    }

    private void OnCodeAccepted(string code)
    {
        if (_code is not null && code.Contains(_code, StringComparison.Ordinal)) Hide();
    }

    /// <summary>Writes the age on the card and the tab when it passes into another minute.</summary>
    private void ShowAge(double now)
    {
        var minutes = (int)Math.Max(0, (now - _receivedAt) / 60);
        if (minutes == _shownAge) return;
        _shownAge = minutes;
        var age = minutes switch
        {
            0 => Text(NowText, "now"),
            1 => Text(OneMinuteText, "1 min ago"),
            < 60 => string.Format(CultureInfo.CurrentCulture, Text(MinutesText, "{0} min ago"), minutes),
            _ => string.Format(CultureInfo.CurrentCulture, Text(HoursText, "{0} h ago"), minutes / 60),
        };
        if (_when is not null) _when.Text = age;
        if (_tabCaption is not null) _tabCaption.Text = string.Format(CultureInfo.CurrentCulture, Text(TabText, "Message · {0}"), age);
    }

    private static string Text(int id, string fallback) =>
        TableManager.Instance.Select<LanguageStringTable>(id)?.Content is { Length: > 0 } text ? text : fallback;

    private static double Now() => EngineContext.Running.Clock.RealtimeSinceStartup;
}
