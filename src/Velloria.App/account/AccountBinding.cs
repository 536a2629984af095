using System;

namespace Velloria.App.Account;

/// <summary>A screen's hold on the <see cref="AccountCopy"/>: shown again on every change until disposed.</summary>
public sealed class AccountBinding : IDisposable
{
    private readonly AccountCopy _copy;
    private readonly Action<AccountCopy> _show;

    internal AccountBinding(AccountCopy copy, Action<AccountCopy> show)
    {
        _copy = copy;
        _show = show;
    }

    public bool IsBound { get; private set; } = true;

    internal void Show(AccountCopy copy) => _show(copy);

    public void Dispose()
    {
        if (!IsBound) return;
        IsBound = false;
        _copy.Unbind(this);
    }
}
