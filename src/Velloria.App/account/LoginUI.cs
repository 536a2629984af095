using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Tables;
using Velloria.App.Ui;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Account;

/// <summary>
/// The login screen's view: the phone number and text-message code fields, the code request with
/// its one-minute count-down, the agreement tick and the sign-in button. The widgets are set in
/// the screen's template.
/// </summary>
public sealed class LoginUI : BaseUIInterface
{
    /// <summary>Seconds a code request blocks the next one.</summary>
    public const int CountDownSeconds = 60;

    /// <summary>Language text of the agreement page's web address.</summary>
    public const int AgreementUrlText = 65;

    /// <summary>Language texts of the screen's hints: tick the agreement, type the number, type the code; and the count-down's caption.</summary>
    public const int TickAgreementText = 232;
    public const int TypeNumberText = 233;
    public const int CountDownText = 234;
    public const int TypeCodeText = 235;

    // The captions of the count-down ("Resend in 59 s"), made with the view so a tick builds no text.
    private string[] _countDownCaptions = [];

    /// <summary>Name field, shown only in register mode; its value is not read.</summary>
    public UiInput Name = null!;

    /// <summary>The phone number, digits only.</summary>
    public UiInput Account = null!;

    /// <summary>The code received by text message; enabled once a code has been requested.</summary>
    public UiInput Password = null!;

    public UiButton SendAssign = null!;
    public UiButton LoginBtn = null!;
    public UiButton Signup = null!;
    public UiLabel AccountText = null!;
    public UiLabel LoginText = null!;
    public UiLabel Error = null!;
    public UiLabel OkText = null!;

    /// <summary>Under the sign-in button while it is grey for want of the agreement's tick, and no error is shown: says to tick it.</summary>
    public UiLabel? SignInHint;

    /// <summary>Caption of <see cref="SendAssign"/>; shows the seconds left while the count-down runs.</summary>
    public UiLabel AssignText = null!;

    public UiButton CheckAgreement = null!;

    /// <summary>The agreement's tick mark: its ticked state is whether the user agreed.</summary>
    public UiButton Agreement = null!;

    /// <summary>The link to the agreement page.</summary>
    public UiButton AgreMentText = null!;

    /// <summary>Seconds left in the count-down.</summary>
    [NotSerialized]
    public int downTime = CountDownSeconds;

    /// <summary>The caption of <see cref="AssignText"/> as the view started.</summary>
    [NotSerialized]
    public string asignText = string.Empty;

    /// <summary>The count-down timer; 0 before the first code request.</summary>
    [NotSerialized]
    public int timerID;

    private readonly OnTimerTick countDownTick;

    public LoginUI()
    {
        countDownTick = OnCountDownTick;
    }

    // The view is set up as soon as it is made, inside the screen's show and before the logic's own
    // changes (mode captions, an error text): those are applied afterwards and stay.
    protected override void OnCreate()
    {
        SendAssign.IsEnabled = false;
        LoginBtn.IsEnabled = false;
        Error.Text = string.Empty;
        asignText = AssignText.Text;
        _countDownCaptions = MakeCountDownCaptions();

        Account.ValueChanged += OnAccountChanged;
        SendAssign.Click += OnSendAssignClick;
        CheckAgreement.Click += OnCheckAgreementClick;
        AgreMentText.Click += OnAgreementTextClick;
        Signup.Click += OnSignupClick;
        LoginBtn.Click += OnLoginClick;
        // Greyed buttons still answer a press: with what is missing.
        SendAssign.DisabledClick += OnSendAssignDisabledClick;
        LoginBtn.DisabledClick += OnLoginDisabledClick;
        RefreshHint();
        FieldLimitNote.Attach(Account, Error);
        FieldLimitNote.Attach(Password, Error);
    }

    /// <summary>Puts language text <paramref name="id"/> in the error line, as feedback on a press that could not act.</summary>
    private void Say(int id)
    {
        Error.Text = LanguageText(id);
        RefreshHint();
    }

    /// <summary>Clears the error line when it holds feedback of <paramref name="id"/> (what it asked for is done).</summary>
    private void Unsay(int id)
    {
        if (Error.Text.Length > 0 && Error.Text == LanguageText(id)) Error.Text = string.Empty;
    }

    internal void RefreshHint() => SignInHint?.GameObject.SetActive(!Agreement.Ticked && Error.Text.Length == 0);

    /// <summary>Ends the count-down: the code can be requested again and the caption is back.</summary>
    public void StopValition()
    {
        SendAssign.IsEnabled = true;
        downTime = CountDownSeconds;
        AssignText.Text = asignText;
        Timer.StopTimer(timerID);
    }

    // The count-down belongs to this view: a view that goes takes its timer with it.
    protected override void OnDestroy()
    {
        if (timerID != 0) Timer.RemoveTimer(timerID);
    }

    private void OnAccountChanged(UiInput input, string value)
    {
        SendAssign.IsEnabled = true;
        if (value.Length > 0) Unsay(TypeNumberText);
        RefreshHint();
    }

    // A number still missing is said; a count-down running says itself on the button ("Resend in 42 s").
    private void OnSendAssignDisabledClick(UiButton button)
    {
        if (Account.Value.Length == 0) Say(TypeNumberText);
    }

    private void OnLoginDisabledClick(UiButton button)
    {
        if (!Agreement.Ticked) Say(TickAgreementText);
    }

    private void OnSendAssignClick(UiButton button)
    {
        // Without a number there is nobody to send a code to: say what is missing instead of asking the server.
        if (Account.Value.Length == 0)
        {
            Say(TypeNumberText);
            return;
        }
        Unsay(TypeNumberText);
        LoginModule.Instance.SendAssign2Server(Account.Value);
        Password.IsEnabled = true;
        SendAssign.IsEnabled = false;
        // A request made again while a count-down runs (the phone number was changed meanwhile)
        // starts a fresh minute; the old timer goes, or it would tick on beside the new one for ever.
        if (timerID != 0) Timer.RemoveTimer(timerID);
        downTime = CountDownSeconds;
        timerID = Timer.OnTimer(1f, true, countDownTick, null);
        Timer.StartTimer(timerID);
    }

    private void OnCountDownTick(object? tickParam)
    {
        downTime--;
        AssignText.Text = downTime >= 0 && downTime < _countDownCaptions.Length ? _countDownCaptions[downTime] : downTime.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (downTime <= 0) StopValition();
    }

    private void OnCheckAgreementClick(UiButton button)
    {
        Agreement.Ticked = !Agreement.Ticked;
        LoginBtn.IsEnabled = Agreement.Ticked;
        if (Agreement.Ticked) Unsay(TickAgreementText);
        RefreshHint();
    }

    private void OnAgreementTextClick(UiButton button)
    {
        var url = TableManager.Instance.Select<LanguageStringTable>(AgreementUrlText)?.Content;
        if (string.IsNullOrEmpty(url))
        {
            GameDebug.LogWarning("The agreement page has no address (language text " + AgreementUrlText + ")");
            return;
        }
        AddressOpener.Open(NetService.PageAddress(url));
    }

    private void OnSignupClick(UiButton button) => getLogic<LoginUILogic>()?.ShowRegister();

    private void OnLoginClick(UiButton button)
    {
        var code = Password.Value;
        if (string.IsNullOrEmpty(code))
        {
            Say(TypeCodeText);
            return;
        }
        Unsay(TypeCodeText);
        RefreshHint();
        LoginModule.Instance.ActiveAccount(code);
    }

    private static string[] MakeCountDownCaptions()
    {
        var format = LanguageText(CountDownText);
        if (format.Length == 0) format = "{0}";
        var captions = new string[CountDownSeconds + 1];
        for (var i = 0; i < captions.Length; i++) captions[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i);
        return captions;
    }

    private static string LanguageText(int id) => TableManager.Instance.Select<LanguageStringTable>(id)?.Content ?? string.Empty;
}
