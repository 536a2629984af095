using System;
using System.Collections.Generic;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.Engine.Platform;

namespace Velloria.App.Reminders;

/// <summary>
/// The account's notices as the server last listed them (newest first, a page at a time) and which of them
/// are unread. The read state is kept on this device, in the settings of the data folder, per account: the
/// newest notice the person has seen on the Notices tab (<see cref="MarkAllRead"/>); newer ones are unread.
/// Screens and the reminders listen to <see cref="Changed"/>.
/// </summary>
public sealed class NoticeBoard
{
    /// <summary>Settings key of the newest notice read, followed by the account's id.</summary>
    public const string ReadKeyPrefix = "NoticesReadUpTo.";

    private readonly SettingsStore _settings;
    private readonly List<NoticeData> _notices = new();
    private string _accountId = string.Empty;
    private long _asked = -1;

    internal NoticeBoard(NetModule net, SettingsStore settings)
    {
        _settings = settings;
        net.AddRequestMsgHandle<noticeListRequest>(OnList);
        net.MarkQuiet<noticeListRequest>();
        net.RequestFailed += type =>
        {
            if (type != typeof(noticeListRequest)) return;
            Pending = false;
            Changed?.Invoke();
        };
    }

    public static NoticeBoard Instance => AppSession.Current.Notices;

    /// <summary>Raised on the main thread when the list or the read state changed.</summary>
    public event Action? Changed;

    /// <summary>The notices listed so far, newest first.</summary>
    public IReadOnlyList<NoticeData> Notices => _notices;

    /// <summary>Whether a list has come from the server since the account signed in.</summary>
    public bool Loaded { get; private set; }

    /// <summary>Whether a page has been asked for and has not come yet.</summary>
    public bool Pending { get; private set; }

    /// <summary>Whether the server has older notices than those listed.</summary>
    public bool More { get; private set; }

    /// <summary>The newest notice the person has seen; newer ones are unread.</summary>
    public long ReadUpTo { get; private set; }

    /// <summary>How many listed notices are unread.</summary>
    public int Unread
    {
        get
        {
            var count = 0;
            foreach (var notice in _notices)
                if (notice.id > ReadUpTo) count++;
            return count;
        }
    }

    public bool IsUnread(NoticeData notice) => notice.id > ReadUpTo;

    /// <summary>The account signed in (or out, with an empty id): the list starts afresh with that account's read state.</summary>
    public void ForAccount(string accountId)
    {
        if (accountId == _accountId) return;
        _accountId = accountId;
        _notices.Clear();
        Loaded = false;
        More = false;
        Pending = false;
        _asked = -1;
        ReadUpTo = accountId.Length == 0 ? 0 : ReadMark(accountId);
        Changed?.Invoke();
    }

    /// <summary>Asks for the newest page of notices; nothing before a game sign-in has given the session a token.</summary>
    public void Request()
    {
        if (!SignedIn) return;
        _asked = 0;
        Pending = true;
        Velloria.App.Net.Net.SendRequest(new noticeListRequest());
    }

    /// <summary>Asks for the page after the oldest listed, when the server has one.</summary>
    public void RequestOlder()
    {
        if (!SignedIn || !More || _notices.Count == 0) return;
        _asked = _notices[^1].id;
        Pending = true;
        Velloria.App.Net.Net.SendRequest(new noticeListRequest { before = _asked });
    }

    /// <summary>Every listed notice is read now; kept for the account in the settings.</summary>
    public void MarkAllRead()
    {
        if (_notices.Count == 0 || _notices[0].id <= ReadUpTo || _accountId.Length == 0) return;
        ReadUpTo = _notices[0].id;
        _settings.SetString(ReadKeyPrefix + _accountId, ReadUpTo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _settings.Save();
        Changed?.Invoke();
    }

    private bool SignedIn => _accountId.Length > 0 && AppSession.Current.User.token.Length > 0;

    private long ReadMark(string accountId) =>
        long.TryParse(_settings.GetString(ReadKeyPrefix + accountId), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var mark) ? mark : 0;

    private void OnList(object msg, NetResult res)
    {
        if (msg is not NoticeListResultData data || _accountId.Length == 0) return;
        var page = data.noticeList ?? new List<NoticeData>();
        // An older page goes after the list; any other answer is the newest page, which replaces it.
        if (_asked > 0 && _notices.Count > 0 && _notices[^1].id == _asked) _notices.AddRange(page);
        else
        {
            _notices.Clear();
            _notices.AddRange(page);
        }
        _asked = -1;
        Pending = false;
        More = data.more;
        Loaded = true;
        Changed?.Invoke();
    }
}
