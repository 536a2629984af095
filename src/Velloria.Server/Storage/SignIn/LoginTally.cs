namespace Velloria.Server.Storage;

/// <summary>
/// The game sign-ins of this instance not yet written to the database: per account, how many and
/// the latest time. The count is a statistic shown in the account (no budget or rule depends on it),
/// so a sign-in is answered without waiting for it to be durable; the store writes the tally in one
/// transaction a moment later (<see cref="Take"/>, <see cref="Counted"/>, then <see cref="Written"/>
/// or <see cref="Failed"/>).
/// <para>
/// A sign-in's answer adds this instance's unwritten sign-ins to the count it read, and never waits
/// for a write under way: a read of an account whose sign-ins are being written saw that write when
/// its count reaches the count the write made (counts only grow, and the write reports what it made
/// before it commits), and did not otherwise, so the answer adds them only then. A read that began
/// before a later write took sign-ins is made again. So the counts answered neither miss nor repeat one.
/// </para>
/// </summary>
internal sealed class LoginTally
{
    private readonly Lock sync = new();
    private Dictionary<long, LoginCount> pending = [];
    // The sign-ins the last write took, and the counts it made (once its statements ran); kept after
    // it is written, until the next write takes sign-ins, for the reads that began before it committed.
    private Dictionary<long, LoginCount> taken = [];
    private readonly Dictionary<long, long> made = [];
    private bool writing;
    private long takes;

    /// <summary>Whether sign-ins wait to be written.</summary>
    public bool HasPending
    {
        get
        {
            lock (sync)
                return pending.Count > 0;
        }
    }

    /// <summary>Before the account is read: the mark to hand to <see cref="TryCount"/>.</summary>
    public long BeginRead()
    {
        lock (sync)
            return takes;
    }

    /// <summary>
    /// After the account was read with <paramref name="countRead"/> sign-ins: counts this sign-in and
    /// gives the account's count to answer; false when a write took sign-ins since
    /// <paramref name="mark"/>, whose effect the read may or may not hold: read again.
    /// </summary>
    public bool TryCount(long accountId, long mark, long at, long countRead, out long count)
    {
        lock (sync)
        {
            if (takes != mark)
            {
                count = 0;
                return false;
            }
            var mine = pending.TryGetValue(accountId, out var before) ? before.Add(1, at) : new LoginCount(accountId, 1, at);
            pending[accountId] = mine;
            count = countRead + mine.Count;
            // The read began after the write took these, and saw its commit only if it holds what the write made.
            if (taken.TryGetValue(accountId, out var written) && !(made.TryGetValue(accountId, out var after) && countRead >= after))
                count += written.Count;
            return true;
        }
    }

    /// <summary>The sign-ins to write now, in account order; empty when there are none. One write at a time.</summary>
    public IReadOnlyList<LoginCount> Take()
    {
        lock (sync)
        {
            if (writing)
                throw new InvalidOperationException("The sign-ins taken before are not written yet.");
            if (pending.Count == 0)
                return [];
            writing = true;
            taken = pending;
            made.Clear();
            pending = [];
            takes++;
            return [.. taken.Values.OrderBy(c => c.AccountId)];
        }
    }

    /// <summary>
    /// Inside the write's transaction, before it commits: the count the write made for an account it
    /// took sign-ins of (what the database holds once it commits).
    /// </summary>
    public void Counted(long accountId, long count)
    {
        lock (sync)
        {
            if (writing && taken.ContainsKey(accountId))
                made[accountId] = count;
        }
    }

    /// <summary>The sign-ins taken are in the database.</summary>
    public void Written()
    {
        lock (sync)
            writing = false;
    }

    /// <summary>The write failed: the sign-ins taken wait again, for the next write, as if never taken.</summary>
    public void Failed()
    {
        lock (sync)
        {
            if (!writing)
                return;
            foreach (var (account, count) in taken)
                pending[account] = pending.TryGetValue(account, out var later) ? count.Add(later.Count, later.LastAt) : count;
            taken = [];
            made.Clear();
            writing = false;
        }
    }
}
