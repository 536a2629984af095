namespace Velloria.Server.Storage;

/// <summary>Game sign-ins of one account not yet written: how many, and the latest one's time.</summary>
internal readonly record struct LoginCount(long AccountId, int Count, long LastAt)
{
    public LoginCount Add(int count, long at) => new(AccountId, Count + count, Math.Max(LastAt, at));
}
