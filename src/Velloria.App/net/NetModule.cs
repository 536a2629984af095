using System;
using System.Collections.Generic;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Tables;
using Velloria.App.Ui;

namespace Velloria.App.Net;

/// <summary>
/// The network module: the layer through which every module talks to the servers. A request record
/// goes to the server its type is routed to; an accepted answer ("OK") goes to the handler registered
/// for the request type; a refusal is shown in a message box with the server's text; an expired
/// sign-in is renewed and the request sent again (see the session renewal part of this class).
/// </summary>
public sealed partial class NetModule : GameModule
{
    private const int NoticeTitleId = 9;

    private readonly NetService _service;
    private readonly Dictionary<Type, int> _routes;

    /// <param name="routes">The session's table of request type → server id, which <see cref="NetDefine"/> fills.</param>
    internal NetModule(NetService service, Dictionary<Type, int> routes)
    {
        _service = service;
        _routes = routes;
    }

    /// <summary>Request record type → the handler a module registered for its accepted answers.</summary>
    public readonly Dictionary<Type, NetMessageHandle> requestMsgHandleMap = new();

    public static NetModule Instance => AppSession.Current.NetModule;

    /// <summary>
    /// Raised with the request type when an answer to a type that has a handler does not reach it: the
    /// post failed or brought no record, or the server refused the request (after its message box; a
    /// refusal taken over by the sign-in renewal is not one). The login module watches its own chain.
    /// </summary>
    public event Action<Type>? RequestFailed;

    /// <summary>Sets up the service and both protocol tables. Runs first of all modules, before any handler is registered.</summary>
    public override GameModule Init()
    {
        NetDefine.InitReq2ServerMap();
        NetDefine.InitNetServiceMsgMap();
        return Instance;
    }

    // Request types sent in the background (no one pressed anything): their refusals go to the log, not to a message box.
    private readonly HashSet<Type> _quiet = new();

    /// <summary>Refusals of T are logged rather than shown in a message box: T is asked for in the background.</summary>
    public void MarkQuiet<T>() => _quiet.Add(typeof(T));

    /// <summary>Registers <paramref name="handle"/> for accepted answers to T, unless T has a handler already (the first one stays).</summary>
    public void AddRequestMsgHandle<T>(NetMessageHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        requestMsgHandleMap.TryAdd(typeof(T), handle);
    }

    /// <summary>Request types whose refusals go to their handler (which reads the answer's result) instead of a message box.</summary>
    private readonly HashSet<Type> quietRefusals = new();

    /// <summary>
    /// Registers <paramref name="handle"/> for every answer to T that was read, accepted or refused: a refusal reaches it
    /// instead of a message box, for a screen that says why in its own place (an expired sign-in is still renewed first).
    /// </summary>
    public void AddAnswerHandle<T>(NetMessageHandle handle)
    {
        AddRequestMsgHandle<T>(handle);
        quietRefusals.Add(typeof(T));
    }

    /// <summary>Routes one request record; a type without a route is dropped without a word.</summary>
    public void SendMessage(object reqMsg) => Send(reqMsg, resent: false);

    /// <summary>The server's message when <paramref name="body"/> is a refused answer; null for anything else.</summary>
    private static string? RefusalText(string body)
    {
        if (body.Length == 0) return null;
        try
        {
            return SerializeUtil.JsonDeserialize<ResultBaseData>(body) is { } answer
                && !string.Equals(answer.result, MsgResultDefine.Result_OK, StringComparison.Ordinal)
                && !string.IsNullOrEmpty(answer.errMsg)
                ? answer.errMsg
                : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private void Send(object reqMsg, bool resent)
    {
        if (reqMsg is null) return;
        var type = reqMsg.GetType();
        if (!_routes.TryGetValue(type, out var serverId)) return;
        if (IsActivation(type)) activationSent = true;
        _service.RequestMessage(serverId, reqMsg, (record, res) => OnAnswer(type, reqMsg, resent, record, res));
    }

    private void OnAnswer(Type type, object reqMsg, bool resent, object? record, NetResult res)
    {
        var answer = record as ResultBaseData;
        var accepted = answer is not null && string.Equals(answer.result, MsgResultDefine.Result_OK, StringComparison.Ordinal);
        var closesRenewal = renewing && IsActivation(type);
        // A failed activation fails the renewal; a refusal routed below shows its own message box.
        if (closesRenewal && !accepted) FailRenewal(showNotice: answer is null || !requestMsgHandleMap.ContainsKey(type));
        try
        {
            Route(type, reqMsg, resent, record, answer, res);
        }
        finally
        {
            // The activation was accepted; if its handler did not release the waiting requests, do it now.
            if (closesRenewal && accepted && renewing) OnSessionRenewed();
        }
    }

    private void Route(Type type, object reqMsg, bool resent, object? record, ResultBaseData? answer, NetResult res)
    {
        if (!requestMsgHandleMap.TryGetValue(type, out var handle)) return;
        if (record is null)
        {
            GameDebug.Log("response is null | " + type.Name);
            // An undecoded answer (a code request's) that is a refusal is still a refusal: the user
            // reads it, as every other one, instead of waiting for a text message that never comes.
            if (RefusalText(res.info) is { } refusal) Refuse(type, refusal);
            RequestFailed?.Invoke(type);
            return;
        }
        if (answer is null)
        {
            GameDebug.LogError("The answer to " + type.Name + " is not a result record");
            RequestFailed?.Invoke(type);
            return;
        }
        if (string.Equals(answer.result, MsgResultDefine.Result_OK, StringComparison.Ordinal))
        {
            handle(record, res);
            return;
        }
        if (string.Equals(answer.errMsg, ErrorMsg.TOKEN_EXPIRED, StringComparison.Ordinal) && TakeOverExpired(type, reqMsg, resent))
            return;
        if (quietRefusals.Contains(type))
        {
            // The screen that asked shows this refusal itself, where it happened.
            handle(record, res);
            return;
        }
        Refuse(type, answer.errMsg ?? string.Empty);
        RequestFailed?.Invoke(type);
    }

    private void Refuse(Type type, string refusal)
    {
        if (_quiet.Contains(type)) GameDebug.LogWarning("The server refused " + type.Name + ": " + refusal);
        else MessageBox.Show(NoticeTitleId, refusal, null, null);
    }
}
