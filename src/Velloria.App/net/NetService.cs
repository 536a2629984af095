using System;
using System.Collections.Generic;
using Velloria.App.Core;
using Velloria.App.Tables;
using Velloria.Engine.Hosting;
using Velloria.Engine.Net;

namespace Velloria.App.Net;

/// <summary>
/// The app's only channel to its servers. A request record goes to the address of its server row
/// (base address + interface path) as the JSON of the form field "request"; when the post has
/// completed, the answer is decoded into the result type mapped to the request type and handed,
/// with a <see cref="NetResult"/>, to the caller's callback on the main thread. Each request runs
/// as a task of its own; answers come in the order the posts complete.
/// </summary>
public sealed class NetService
{
    /// <summary>The address of the most recent request, written each time one is built.</summary>
    public string mUrl = string.Empty;

    /// <summary>The game server's base address, handed out by the account login; empty until then.</summary>
    public string gameServerUrl = string.Empty;

    public readonly HttpRequest httpRequest = new();

    /// <summary>Request record type → result record type; the first entry for a request type stays.</summary>
    public readonly Dictionary<Type, Type> requsetToResponseMsgMap = new();

    private readonly TableManager _tables;
    private readonly AppLanguage? _language;

    internal NetService(TableManager tables, AppLanguage? language = null)
    {
        _tables = tables;
        _language = language;
    }

    public static NetService Instance => AppSession.Current.Net;

    /// <summary>The language asked of the servers: the app's, when it is not English (English is their default).</summary>
    private string? AnswerLanguage => _language is { Current: var tag } && tag != Velloria.Localization.LanguageTags.English ? tag : null;

    /// <summary>
    /// When set, the base address of every account server (every row that is not the game server)
    /// instead of the rows' own Addr, e.g. "http://127.0.0.1:17310"; a trailing "/" is dropped.
    /// Set before start-up (the desktop's --server option) or by tests; it belongs to the running session.
    /// </summary>
    public static string? AccountServerOverride
    {
        get => AppSession.Current.AccountServerOverride;
        set => AppSession.Current.AccountServerOverride = value;
    }

    /// <summary>
    /// Names the account servers' address as a task that completes when the server there is ready (the desktop's
    /// embedded server starts beside the window and the first frame). Until then requests to the account servers
    /// wait, without holding up the main thread; once it completes its address becomes <see cref="AccountServerOverride"/>.
    /// When it fails, requests to the account servers fail in transport with its message.
    /// </summary>
    public static void AwaitAccountServer(System.Threading.Tasks.Task<string> starting)
    {
        ArgumentNullException.ThrowIfNull(starting);
        AppSession.Current.AccountServerStarting = starting;
    }

    /// <summary>
    /// The account servers' address as it stands: a server that has finished starting hands over its address (on the
    /// main thread, once); false while it is still starting. <paramref name="failure"/> says why a start failed.
    /// </summary>
    private static bool AccountServerSettled(out string? failure)
    {
        failure = null;
        var session = AppSession.Current;
        if (session.AccountServerStarting is not { } starting) return true;
        if (!starting.IsCompleted) return false;
        if (starting.IsCompletedSuccessfully)
        {
            session.AccountServerOverride = starting.Result;
            session.AccountServerStarting = null;
            return true;
        }
        failure = "the server could not be started: " + (starting.Exception?.GetBaseException().Message ?? "cancelled");
        return true;
    }

    /// <summary>
    /// A web page of our server (the agreement, the help pages) as the app should open it: an address
    /// on the account servers' configured base moves to <see cref="AccountServerOverride"/> when that is
    /// set, so the links follow the server the app really talks to. Other addresses are kept.
    /// </summary>
    public static string PageAddress(string url) => AppLanguage.Instance.PageInLanguage(ServerPageAddress(url));

    private static string ServerPageAddress(string url)
    {
        AccountServerSettled(out _);
        var over = AccountServerOverride;
        if (string.IsNullOrEmpty(over)) return url;
        foreach (var row in TableManager.Instance.GetTable<ServerListTable>())
        {
            if (row.ServerGroup == (int)Server_Group.GAME_SERVER || string.IsNullOrEmpty(row.Addr)) continue;
            var configured = row.Addr.TrimEnd('/');
            if (url.StartsWith(configured + "/", StringComparison.OrdinalIgnoreCase) || string.Equals(url, configured, StringComparison.OrdinalIgnoreCase))
                return over.TrimEnd('/') + url[configured.Length..];
        }
        return url;
    }

    /// <summary>
    /// Prepares the serializer for the records of the automatic sign-in and what its answer sends at once (the
    /// activation, the account login, the game sign-in with the whole account, the notices), for a thread of its own
    /// while the app's start-up waits for its server: their first request then does not build that by reflection.
    /// </summary>
    public static void PrepareSignInRecords() => SerializeUtil.Prepare(
        [typeof(auto_active_account), typeof(account_login), typeof(loginRequest), typeof(noticeListRequest)],
        [typeof(active_acount_result), typeof(login_result), typeof(LoginResultData), typeof(NoticeListResultData),
         typeof(AccountData), typeof(RoseData), typeof(GiftData), typeof(WalletData)]);

    /// <summary>Enters request type → result type unless the request type has an entry already.</summary>
    public void AddMessageMap<TRequest, TResult>() => requsetToResponseMsgMap.TryAdd(typeof(TRequest), typeof(TResult));

    public void SetGameServerAddr(string newAddr) => gameServerUrl = newAddr ?? string.Empty;

    /// <summary>Hook with no work; nothing needs setting up before the first request.</summary>
    public void Init() { }

    /// <summary>Per-frame hook; requests run as tasks, so there is nothing to do here.</summary>
    public void Update() { }

    /// <summary>Close hook at shutdown; nothing stays open between requests.</summary>
    public void Close() { }

    /// <summary>
    /// Sends one request to server <paramref name="serverId"/> and returns at once. <paramref name="resCmd"/>
    /// is called at most once, later, on the main thread: with the decoded answer, or with no record and
    /// <see cref="NetResult.error"/> set when the post failed, or with no record and the body in
    /// <see cref="NetResult.info"/> when the request's result type is <see cref="NullMessag"/>.
    /// Nothing is sent for a server id without a row, nor for a request type without a result type.
    /// An answer that does not decode is logged and dropped.
    /// </summary>
    public void RequestMessage(int serverId, object reqMsg, Action<object?, NetResult> resCmd)
    {
        ArgumentNullException.ThrowIfNull(reqMsg);
        var row = _tables.Select<ServerListTable>(serverId);
        if (row is null) return;

        var requestType = reqMsg.GetType();
        if (!requsetToResponseMsgMap.TryGetValue(requestType, out var resultType))
        {
            EngineContext.Running.Log.Error("No answer type is mapped for " + requestType.Name + "; it was not sent");
            return;
        }

        var body = SerializeUtil.JsonSerialize(reqMsg);
        if (row.ServerGroup != (int)Server_Group.GAME_SERVER && !AccountServerSettled(out _))
        {
            TaskManager.Instance.StartTask(PostWhenServerReady(row, body, requestType, resultType, resCmd));
            return;
        }
        Post(row, body, requestType, resultType, resCmd);
    }

    private void Post(ServerListTable row, string body, Type requestType, Type resultType, Action<object?, NetResult> resCmd)
    {
        var url = BaseAddress(row) + (row.Interface ?? string.Empty);
        mUrl = url;
        TaskManager.Instance.StartTask(httpRequest.Request(url, body, AnswerLanguage, www => OnPostCompleted(www, requestType, resultType, resCmd)));
    }

    /// <summary>A request to the account servers made while their server starts: posted once it is ready, or failed with the reason it did not start.</summary>
    private System.Collections.IEnumerator PostWhenServerReady(ServerListTable row, string body, Type requestType, Type resultType, Action<object?, NetResult> resCmd)
    {
        if (AppSession.Current.AccountServerStarting is { } starting) yield return new TaskWait(starting);
        AccountServerSettled(out var failure);
        if (failure is not null)
        {
            EngineContext.Running.Log.Warning("Request " + requestType.Name + " failed: " + failure);
            Deliver(resCmd, null, new NetResult { error = failure }, requestType);
            yield break;
        }
        Post(row, body, requestType, resultType, resCmd);
    }

    private string BaseAddress(ServerListTable row)
    {
        if (row.ServerGroup == (int)Server_Group.GAME_SERVER) return gameServerUrl;
        var over = AccountServerOverride;
        return string.IsNullOrEmpty(over) ? row.Addr ?? string.Empty : over.TrimEnd('/');
    }

    /// <summary>Runs inside the request's task step, on the main thread.</summary>
    private static void OnPostCompleted(WebFormRequest www, Type requestType, Type resultType, Action<object?, NetResult> resCmd)
    {
        var result = new NetResult();
        if (www.Error.Length > 0)
        {
            result.error = www.Error;
            EngineContext.Running.Log.Warning("Request " + requestType.Name + " to " + www.Url + " failed: " + www.Error);
            Deliver(resCmd, null, result, requestType);
            return;
        }

        if (resultType == typeof(NullMessag))
        {
            result.info = www.Text;
            Deliver(resCmd, null, result, requestType);
            return;
        }

        object record;
        try
        {
            record = SerializeUtil.JsonDeserialize(www.Text, resultType)
                ?? throw new System.Text.Json.JsonException("the answer is not a JSON object");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException)
        {
            // The message names the member and position that failed, never the answer's values.
            EngineContext.Running.Log.Error("The answer to " + requestType.Name + " could not be read: " + e.Message);
            return;
        }
        Deliver(resCmd, record, result, requestType);
    }

    private static void Deliver(Action<object?, NetResult> resCmd, object? record, NetResult result, Type requestType)
    {
        try
        {
            resCmd(record, result);
        }
        catch (Exception e)
        {
            EngineContext.Running.Log.Error("Handling the answer to " + requestType.Name + " failed: " + e);
        }
    }
}
