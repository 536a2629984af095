namespace Velloria.Server.Rules;

/// <summary>
/// Who may name a rose: only its owner, while it is in the owner's garden. A rose on its way to someone
/// as a gift keeps the name it was given with; anyone else's rose, or none, is refused alike.
/// </summary>
internal static class NamingRule
{
    public static NamingCheck Decide(RoseRow? rose, long accountId) =>
        rose is null || rose.OwnerId != accountId ? NamingCheck.NotYours
        : rose.Status == RoseStatus.Gift ? NamingCheck.OnOffer
        : NamingCheck.Named;
}
