namespace Velloria.App.Ui;

/// <summary>
/// The last value of a figure a person was shown for an account (the feeding stock, the wallet), kept by a
/// screen's logic across its views, so the next view counts up from it to what the account holds now.
/// </summary>
public sealed class SeenFigure
{
    private string? _account;
    private int _value;
    private bool _seen;

    /// <summary>What was last shown of the figure for <paramref name="account"/>; null when nothing was (or another account's).</summary>
    public int? Before(string? account) => _seen && account == _account ? _value : null;

    /// <summary>Remembers that <paramref name="value"/> is shown for <paramref name="account"/>.</summary>
    public void Saw(string? account, int value)
    {
        _account = account;
        _value = value;
        _seen = true;
    }
}
