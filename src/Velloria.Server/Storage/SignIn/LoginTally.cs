namespace Velloria.Server.Storage;

/// <summary>
/// The game sign-ins of this instance not yet written to the database: per account, how many and
/// the latest time. The count is a statistic shown in the account (no budget or rule depends on it),
/// so a sign-in is answered without waiting for it to be durable; the store writes the tally in one
/// transaction a moment later (<see cref="Take"/>, then <see cref="Written"/> or <see cref="Failed"/>).
/// A sign-in's answer adds this instance's unwritten sign-ins to the count it read, and reads again
/// when a write took some of them meanwhile, so that the counts it answers neither miss nor repeat one.
/// </summary>
internal sealed class LoginTally
{
    private readonly Lock sync = new();
    private Dictionary<long, LoginCount> pending = [];
    private Dictionary<long, LoginCount>? inFlight;
    private TaskCompletionSource? written;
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

    /// <summary>
    /// Before the account is read: the mark to hand to <see cref="TryCount"/>, or a task to wait
    /// for first when a write of this account's sign-ins is under way (then read after it, and begin again).
    /// </summary>
    public (long Mark, Task? WaitFirst) BeginRead(long accountId)
    {
        lock (sync)
            return inFlight is not null && inFlight.ContainsKey(accountId) ? (takes, written!.Task) : (takes, null);
    }

    /// <summary>
    /// After the account was read: counts this sign-in and gives the account's unwritten sign-ins
    /// (this one included) to add to the count read; false when a write took sign-ins since
    /// <paramref name="mark"/>, whose effect the read may or may not hold: read again.
    /// </summary>
    public bool TryCount(long accountId, long mark, long at, out int unwritten)
    {
        lock (sync)
        {
            if (takes != mark)
            {
                unwritten = 0;
                return false;
            }
            var count = pending.TryGetValue(accountId, out var before) ? before.Add(1, at) : new LoginCount(accountId, 1, at);
            pending[accountId] = count;
            unwritten = count.Count;
            return true;
        }
    }

    /// <summary>The sign-ins to write now, in account order; empty when there are none. One write at a time.</summary>
    public IReadOnlyList<LoginCount> Take()
    {
        lock (sync)
        {
            if (inFlight is not null)
                throw new InvalidOperationException("The sign-ins taken before are not written yet.");
            if (pending.Count == 0)
                return [];
            inFlight = pending;
            pending = [];
            written = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            takes++;
            return [.. inFlight.Values.OrderBy(c => c.AccountId)];
        }
    }

    /// <summary>The sign-ins taken are in the database.</summary>
    public void Written() => EndWrite(keep: false);

    /// <summary>The write failed: the sign-ins taken wait again, for the next write.</summary>
    public void Failed() => EndWrite(keep: true);

    private void EndWrite(bool keep)
    {
        TaskCompletionSource? done;
        lock (sync)
        {
            if (inFlight is null)
                return;
            if (keep)
            {
                foreach (var (account, count) in inFlight)
                    pending[account] = pending.TryGetValue(account, out var later) ? count.Add(later.Count, later.LastAt) : count;
            }
            inFlight = null;
            done = written;
            written = null;
        }
        done?.TrySetResult();
    }
}
