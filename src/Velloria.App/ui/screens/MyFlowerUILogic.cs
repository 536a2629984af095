using System.Collections.Generic;
using System.Globalization;
using Velloria.App.Account;
using Velloria.Engine.Hosting;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The list of the user's own roses; the bottom bar is away while it is shown. It knows which roses the
/// person has seen in it: a rose that came later (a seed from a code, an accepted gift, a fused rose) is
/// marked new until the list has shown it. What was seen is kept in the settings, per account, so a
/// restart or a sign-in again marks nothing anew; the roses an account has when it is first seen on this
/// installation count as seen.
/// </summary>
public sealed class MyFlowerUILogic : UILogic
{
    /// <summary>The setting of an account's seen roses: this prefix and the account id; the rose ids, comma separated.</summary>
    public const string SeenKeyPrefix = "bag.seen.";

    public override void OnShow() => getLogic<BottomBarUILogic>()?.CloseUI();

    /// <summary>True when rose <paramref name="roseId"/> of the signed-in account has not been shown in the list yet.</summary>
    public bool IsNew(int roseId) => AccountId() is { } account && Seen(account) is { } seen && !seen.Contains(roseId);

    /// <summary>The list has shown the account's roses: none of them is new any more.</summary>
    public void MarkAllSeen()
    {
        if (AccountId() is not { } account) return;
        var seen = Seen(account) ?? new HashSet<int>();
        var changed = false;
        foreach (var rose in AppUser.Instance.Account.Roses ?? [])
            if (rose is not null && seen.Add(rose.id)) changed = true;
        if (changed || Seen(account) is null) Save(account, seen);
    }

    /// <summary>
    /// Called with every account copy the main page shows (a sign-in always opens it): the first copy of an
    /// account on this installation holds the roses it starts with, which count as seen.
    /// </summary>
    public void NoteFirstSight(AccountCopy copy)
    {
        if (AccountId() is not { } account || copy.Roses is not { Count: > 0 }) return;
        if (EngineContext.Running.Settings.HasKey(SeenKeyPrefix + account)) return;
        MarkAllSeen();
    }

    private static string? AccountId() => AppUser.Instance.Account.Data?.id is { Length: > 0 } id ? id : null;

    private static HashSet<int>? Seen(string account)
    {
        var settings = EngineContext.Running.Settings;
        if (!settings.HasKey(SeenKeyPrefix + account)) return null;
        var seen = new HashSet<int>();
        foreach (var part in settings.GetString(SeenKeyPrefix + account).Split(',', System.StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) seen.Add(id);
        return seen;
    }

    private static void Save(string account, HashSet<int> seen)
    {
        var ids = new List<int>(seen);
        ids.Sort();
        EngineContext.Running.Settings.SetString(SeenKeyPrefix + account, string.Join(",", ids));
    }
}
