using System;
using System.Collections.Generic;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Ui;
using Velloria.Engine.Hosting;

namespace Velloria.App.Net;

/// <summary>
/// Renewal of an expired sign-in. A request refused with "Token Expired" waits in a queue while the
/// module asks the login module for one automatic re-activation; when the activation's answer has set
/// the new token, each waiting request is sent again, once, carrying that new token. A request that
/// is refused with "Token Expired" again, or a renewal that fails (refused, not sent, no answer), ends
/// with one message box, so an expired sign-in never turns into a loop of activations and resends.
/// Requests of the sign-in chain itself are never renewed: the chain is the renewal; nor is the
/// sign-out, which gives the sign-in up.
/// </summary>
public sealed partial class NetModule
{
    /// <summary>A renewal without an answer for this long has failed (longer than a post may take).</summary>
    internal const float RenewalDeadlineSeconds = 60f;

    /// <summary>Requests refused with "Token Expired" that wait for the renewal, in the order they were refused.</summary>
    internal readonly List<RequestBaseData> pendingResends = new();

    /// <summary>Starts the re-activation: the login module's automatic activation, which the session wires in; replaceable in tests.</summary>
    internal Action sessionRenewal = static () => { };

    /// <summary>True from the start of a renewal until its activation has answered (or it failed).</summary>
    internal bool renewing;

    private bool activationSent;
    private int renewalTimer;

    /// <summary>
    /// Releases the requests waiting for a renewal: each is sent again, once, with the local user's
    /// current token. Called by the login module's activation handler right after it has stored the new
    /// token (<see cref="Net.OnSessionRenewed"/>); if the handler does not, the module calls it itself
    /// once the handler has returned. Does nothing when no renewal is waiting.
    /// </summary>
    public void OnSessionRenewed()
    {
        if (!renewing) return;
        EndRenewal();
        var token = AppUser.Instance.token;
        var waiting = pendingResends.ToArray();
        pendingResends.Clear();
        var unchanged = false;
        foreach (var request in waiting)
        {
            // An activation that did not bring a new token cannot help the request.
            if (string.IsNullOrEmpty(token) || string.Equals(request.token, token, StringComparison.Ordinal))
            {
                unchanged = true;
                continue;
            }
            request.token = token;
            Send(request, resent: true);
        }
        if (unchanged) NoticeExpired();
    }

    private static bool IsActivation(Type type) => type == typeof(auto_active_account) || type == typeof(active_account);

    private static bool IsSignInChain(Type type) =>
        IsActivation(type) || type == typeof(send_vcode) || type == typeof(account_login) || type == typeof(loginRequest);

    /// <summary>
    /// Handles a "Token Expired" refusal. True when the request now waits for a renewal or was sent
    /// again (or the renewal failed and said so); false when it is given up and the refusal is to be
    /// shown as any other.
    /// </summary>
    private bool TakeOverExpired(Type type, object reqMsg, bool resent)
    {
        if (resent || IsSignInChain(type) || type == typeof(sign_out) || reqMsg is not RequestBaseData request) return false;

        if (renewing)
        {
            pendingResends.Add(request);
            return true;
        }

        // The sign-in was renewed after this request was built: send it again with the current token.
        var current = AppUser.Instance.token;
        if (current.Length > 0 && !string.Equals(request.token, current, StringComparison.Ordinal))
        {
            request.token = current;
            Send(request, resent: true);
            return true;
        }

        pendingResends.Add(request);
        renewing = true;
        activationSent = false;
        renewalTimer = Timer.OnTimer(RenewalDeadlineSeconds, false, OnRenewalDeadline, null);
        Timer.StartTimer(renewalTimer);
        GameDebug.Log("Sign-in expired, renewing it for " + type.Name);
        try
        {
            sessionRenewal();
        }
        catch (Exception e)
        {
            EngineContext.Running.Log.Error("The sign-in could not be renewed: " + e.Message);
            activationSent = false;
        }
        // Nothing went out (no stored credential, no route): nothing would ever release the queue.
        if (renewing && !activationSent) FailRenewal(showNotice: true);
        return true;
    }

    private void OnRenewalDeadline(object? _)
    {
        if (renewing) FailRenewal(showNotice: true);
    }

    private void FailRenewal(bool showNotice)
    {
        EndRenewal();
        GameDebug.Log("Sign-in renewal failed; " + pendingResends.Count + " request(s) dropped");
        pendingResends.Clear();
        if (showNotice) NoticeExpired();
    }

    private void EndRenewal()
    {
        renewing = false;
        if (renewalTimer != 0) Timer.RemoveTimer(renewalTimer);
        renewalTimer = 0;
    }

    private static void NoticeExpired() => MessageBox.Show(NoticeTitleId, ErrorMsg.TOKEN_EXPIRED, null, null);
}
