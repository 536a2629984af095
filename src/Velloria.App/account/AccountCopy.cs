using System;
using System.Collections.Generic;
using Velloria.App.Net;

namespace Velloria.App.Account;

/// <summary>
/// The account copy as a value that screens bind to: the account the last answer brought
/// (<see cref="AppUser.mAccountData"/>) and the rose on show (<see cref="Roses.FlowerModule.currentFlowerId"/>),
/// with the figures screens show read from them: the feeding stock, the current rose and its streak,
/// the wallet, the roses and the gifts. Every change goes out through one path, <see cref="Bind"/>: a
/// shown screen binds when its view is made and shows the copy again on every change until its view
/// goes, so one answer reaches every screen on show the same way. Changes made together
/// (<see cref="Batch"/>) go out once, when the last of them is made.
/// </summary>
public sealed class AccountCopy
{
    private readonly List<AccountBinding> _bindings = new();
    private AccountData? _data;
    private int _currentRoseId;
    private int _batches;
    private bool _changed;

    /// <summary>The account as the last answer brought it; none before the first sign-in.</summary>
    public AccountData? Data => _data;

    /// <summary>Id of the rose on show.</summary>
    public int CurrentRoseId => _currentRoseId;

    /// <summary>The feeding stock: how many feedings are left.</summary>
    public int Stock => _data?.waterNum ?? 0;

    /// <summary>The account's roses, in the server's order; none before the first sign-in.</summary>
    public IReadOnlyList<RoseData?>? Roses => _data?.roseList;

    /// <summary>The gifts waiting for the account.</summary>
    public IReadOnlyList<GiftData>? Gifts => _data?.giftList;

    public WalletData? Wallet => _data?.walletData;

    /// <summary>The first rose of the account with the current id; none when the account has no such rose.</summary>
    public RoseData? CurrentRose => Find(_currentRoseId);

    /// <summary>The current rose's days in a row; 0 without one.</summary>
    public int Streak => CurrentRose?.feedingContinues ?? 0;

    /// <summary>True when the account has at least one rose.</summary>
    public bool HasRoses => _data?.roseList is { Count: > 0 };

    /// <summary>The first rose of the account with that id, or none.</summary>
    public RoseData? Find(int id)
    {
        var roses = _data?.roseList;
        if (roses is null) return null;
        foreach (var rose in roses)
            if (rose is not null && rose.id == id) return rose;
        return null;
    }

    /// <summary>
    /// Calls <paramref name="show"/> with the copy now and after every change, until the returned binding is
    /// disposed. Bindings are told in the order they were made.
    /// </summary>
    public AccountBinding Bind(Action<AccountCopy> show)
    {
        ArgumentNullException.ThrowIfNull(show);
        var binding = new AccountBinding(this, show);
        _bindings.Add(binding);
        show(this);
        return binding;
    }

    /// <summary>
    /// Holds the changes made until the returned scope ends and sends them out once then, so an answer
    /// that replaces the account and then changes the rose on show refreshes each screen once.
    /// </summary>
    public BatchScope Batch()
    {
        _batches++;
        return new BatchScope(this);
    }

    /// <summary>A span of changes that go out together; see <see cref="Batch"/>.</summary>
    public readonly struct BatchScope : IDisposable
    {
        private readonly AccountCopy _copy;

        internal BatchScope(AccountCopy copy) => _copy = copy;

        public void Dispose()
        {
            if (--_copy._batches == 0 && _copy._changed) _copy.Publish();
        }
    }

    /// <summary>Replaces the account (with its roses converted already); see <see cref="AppUser.mAccountData"/>.</summary>
    internal void Replace(AccountData? data)
    {
        _data = data;
        Changed();
    }

    /// <summary>Makes <paramref name="id"/> the rose on show; every call goes out, since the record may be new.</summary>
    internal void SetCurrentRose(int id)
    {
        _currentRoseId = id;
        Changed();
    }

    /// <summary>
    /// Raised with the copy after every change that goes out, before the bound screens are told: for the
    /// services that follow the account without showing it (the reminders), which are not screen bindings.
    /// </summary>
    public event Action<AccountCopy>? Published;

    /// <summary>Sends out a change made to the account in place (a sign-out empties its lists).</summary>
    public void Touch() => Changed();

    internal void Unbind(AccountBinding binding) => _bindings.Remove(binding);

    /// <summary>How many bindings hold the copy: one for each screen view that shows it.</summary>
    internal int BindingCount => _bindings.Count;

    private void Changed()
    {
        if (_batches > 0)
        {
            _changed = true;
            return;
        }
        Publish();
    }

    private void Publish()
    {
        _changed = false;
        Published?.Invoke(this);
        if (_bindings.Count == 0) return;
        // A screen told of the change may close itself or another one, which unbinds: tell those bound now.
        foreach (var binding in _bindings.ToArray())
            if (binding.IsBound) binding.Show(this);
    }
}
