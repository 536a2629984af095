using System;
using System.Collections.Generic;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Hosting;

namespace Velloria.App.Account;

using Net = Velloria.App.Net.Net;

/// <summary>
/// The login module: the sign-in chain of requests and their answers. A code is requested for a phone
/// number (send_vcode), the code is exchanged for a token and a credential (active_account), the token
/// opens the account and names the game server (account_login), and the game sign-in (loginRequest)
/// brings the whole account. A device that has signed in before starts at the activation with its
/// stored credential (auto_active_account). Each answer's handler sends the next request; no operation
/// waits for an answer.
/// </summary>
public sealed class LoginModule : GameModule
{
    /// <summary>Language text put before the typed phone digits (the country calling code).</summary>
    public const int PhonePrefixText = 18;

    private readonly NetModule _net;
    private readonly NetService _service;
    private readonly AppUser _user;
    private readonly TableManager _tables;
    private readonly UIManager _ui;
    private readonly FlowerModule _roses;
    private readonly UserModule _userModule;
    private readonly LedgerKeyPin _keyPin;

    internal LoginModule(NetModule net, NetService service, AppUser user, TableManager tables, UIManager ui, FlowerModule roses, UserModule userModule,
        LedgerKeyPin keyPin)
    {
        _keyPin = keyPin;
        _net = net;
        _service = service;
        _user = user;
        _tables = tables;
        _ui = ui;
        _roses = roses;
        _userModule = userModule;
    }

    public static LoginModule Instance => AppSession.Current.LoginModule;

    /// <summary>
    /// A typed text-message code was accepted by the server (the activation it was sent with succeeded):
    /// the code has been used, so the message that brought it has done its job.
    /// </summary>
    public event Action<string>? CodeAccepted;

    // The code of the activation in flight, until its answer; none for the automatic activation.
    private string? _codeInFlight;

    /// <summary>Registers the handlers of the chain's answers with the network module.</summary>
    public override GameModule Init()
    {
        var net = _net;
        net.AddRequestMsgHandle<active_account>(handleAcctiveAccount);
        net.AddRequestMsgHandle<account_login>(handleAccountLogin);
        net.AddRequestMsgHandle<auto_active_account>(handleAcctiveAccount);
        net.AddRequestMsgHandle<loginRequest>(handleGameLogin);
        net.AddRequestMsgHandle<send_vcode>(handleSendVCode);
        net.RequestFailed += OnRequestFailed;
        return this;
    }

    /// <summary>
    /// Asks for a text-message code for the typed phone digits. The number sent, and kept as the local
    /// user's, is the calling code (language text 18) immediately followed by the digits as typed.
    /// </summary>
    public void SendAssign2Server(string phone)
    {
        GameDebug.Log("Code requested for " + phone);
        var user = _user;
        user.phone = PhonePrefix() + (phone ?? string.Empty);
        Net.SendRequest(new send_vcode
        {
            phone = user.phone,
            country = user.country,
            deviceId = user.deviceId,
        });
    }

    /// <summary>Exchanges the typed text-message code for a sign-in token.</summary>
    public void ActiveAccount(string code)
    {
        // The code is a secret of the sign-in: the log says that one went, never which.
        GameDebug.Log("Activation requested with a code of " + (code ?? string.Empty).Length + " digits");
        _codeInFlight = code ?? string.Empty;
        var user = _user;
        Net.SendRequest(new active_account
        {
            code = code ?? string.Empty,
            country = user.country,
            phone = user.phone,
        });
    }

    /// <summary>
    /// Signs in again with the stored credential: at start-up when a user is stored, and when the
    /// network module renews an expired sign-in. The request goes out within this call.
    /// </summary>
    public void AutoActiveAccount()
    {
        GameDebug.Log("Automatic sign-in requested");
        _codeInFlight = null;
        var user = _user;
        Net.SendRequest(new auto_active_account
        {
            country = user.country,
            pw = user.pwd,
            phone = user.phone,
        });
    }

    /// <summary>Opens the account with the sign-in token <paramref name="key"/>.</summary>
    public void DoAccountLogin(string key)
    {
        var user = _user;
        Net.SendRequest(new account_login
        {
            phone = user.phone,
            token = key ?? string.Empty,
            country = user.country,
        });
    }

    /// <summary>Signs in on the game server named by the account login.</summary>
    public void DoGameLogin()
    {
        var user = _user;
        Net.SendRequest(new loginRequest
        {
            messageId = MessageID.LoginRequest,
            phone = user.phone,
            deviceId = user.deviceId,
            token = user.token,
        });
    }

    /// <summary>Fills the missing parts of the account copy: empty rose and gift lists, a default wallet. Present parts stay.</summary>
    public static void InitAccountDataDefaultVaule()
    {
        var account = AppUser.Instance.mAccountData;
        if (account is null) return;
        account.roseList ??= new List<RoseData>();
        account.giftList ??= new List<GiftData>();
        account.walletData ??= new WalletData();
    }

    /// <summary>The code request's answer carries no record; its body is logged.</summary>
    private void handleSendVCode(object msg, NetResult res)
    {
        GameDebug.Log("注册回消息 ： " + res.info);
    }

    /// <summary>
    /// Both activations: the token and the credential are kept in memory (they are stored after the game
    /// sign-in), requests waiting for a renewed sign-in are released with the new token, and the chain
    /// goes on to the account login.
    /// </summary>
    private void handleAcctiveAccount(object msg, NetResult res)
    {
        if (res.error.Length > 0) return;
        if (msg is not active_acount_result answer)
        {
            ChainStopped("the activation answer is not an activation result");
            return;
        }
        var user = _user;
        user.token = answer.token ?? string.Empty;
        user.pwd = answer.pw ?? string.Empty;
        if (_codeInFlight is { Length: > 0 } used)
        {
            _codeInFlight = null;
            CodeAccepted?.Invoke(used);
        }
        Net.OnSessionRenewed();
        DoAccountLogin(user.token);
    }

    /// <summary>The account login names the game server (the first of its list); the game sign-in follows.</summary>
    private void handleAccountLogin(object msg, NetResult res)
    {
        if (res.error.Length > 0) return;
        if (msg is not login_result answer)
        {
            ChainStopped("the account login answer is not an account login result");
            return;
        }
        var first = answer.serverList is { Count: > 0 } list ? list[0] : null;
        if (string.IsNullOrEmpty(first?.serverUrl))
        {
            ChainStopped("the account login answer names no game server");
            return;
        }
        _service.SetGameServerAddr(first.serverUrl);
        DoGameLogin();
    }

    /// <summary>
    /// The game sign-in brings the whole account: it becomes the local copy (the roses' genes are
    /// converted), its missing parts are filled, the phone number and credential are stored, and the
    /// main page replaces the login page with its home tab ticked and the first rose on the stage;
    /// then the feed-state check runs, and the server's ledger key is pinned if none is yet.
    /// </summary>
    private void handleGameLogin(object msg, NetResult res)
    {
        if (res.error.Length > 0) return;
        if (msg is not LoginResultData { account: { } account })
        {
            ChainStopped("the game sign-in answer carries no account");
            return;
        }
        var user = _user;
        user.mAccountData = account;
        InitAccountDataDefaultVaule();
        user.SaveData();
        _ui.Logic<LoginUILogic>()?.CloseUI();
        _ui.Logic<MainUILogic>()?.ShowUI();
        _ui.Logic<BottomBarUILogic>()?.CheckButton(BOTTOM_BUTTON.MAINPAGE);
        _roses.ShowDefaultFlower();
        _userModule.StartTimer();
        _keyPin.PinIfNone(_service.gameServerUrl);
    }

    private void ChainStopped(string why)
    {
        EngineContext.Running.Log.Error("Sign-in stopped: " + why);
        OfferLoginWhenNothingIsShown();
    }

    private void OnRequestFailed(Type request)
    {
        if (request == typeof(auto_active_account) || request == typeof(account_login) || request == typeof(loginRequest))
            OfferLoginWhenNothingIsShown();
    }

    /// <summary>
    /// A sign-in that ran without any page on show (the automatic one at start-up) and broke off would
    /// leave the user before an empty window, and every later start the same way if the stored
    /// credential is no longer accepted: the login page is shown instead, so a code can be asked for.
    /// A chain broken off while a page is shown leaves that page as it is.
    /// </summary>
    private void OfferLoginWhenNothingIsShown()
    {
        if (_ui.showedUIList.Count > 0) return;
        _ui.Logic<LoginUILogic>()?.ShowLogin();
    }

    private string PhonePrefix()
    {
        var row = _tables.Select<LanguageStringTable>(PhonePrefixText);
        if (row is null) GameDebug.LogWarning("Language text " + PhonePrefixText + " (calling code) is missing; the phone number is sent as typed");
        return row?.Content ?? string.Empty;
    }
}
