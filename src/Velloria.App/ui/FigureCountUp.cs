using System;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui;

/// <summary>
/// A figure on a label that counts up to a larger new value instead of jumping to it, so a person sees
/// what an answer changed where it changed (the feeding stock after a code, the wallet after a gift).
/// The texts of the count are made once when it starts; each frame only picks one of them, so counting
/// allocates nothing. Time comes from the caller (the engine's frame time), so a test moves it at will.
/// A figure that falls or stays is shown at once.
/// </summary>
public sealed class FigureCountUp
{
    /// <summary>How long a count takes.</summary>
    public const double Seconds = 0.6;

    /// <summary>The texts a count passes through, the last one being the new value.</summary>
    public const int Steps = 12;

    private readonly UiLabel? _label;
    private readonly Func<int, string> _format;
    private readonly string[] _texts = new string[Steps + 1];
    private double _elapsed;
    private int _shownStep = -1;

    public FigureCountUp(UiLabel? label, Func<int, string> format)
    {
        _label = label;
        _format = format;
    }

    /// <summary>The value the label shows, or counts to.</summary>
    public int Value { get; private set; }

    /// <summary>True while a count runs.</summary>
    public bool IsCounting { get; private set; }

    /// <summary>
    /// Shows <paramref name="value"/>: counted up to from <paramref name="from"/> when that is a smaller figure
    /// the person saw before, else at once. A new value while counting counts on from the figure shown.
    /// </summary>
    public void Show(int value, int? from)
    {
        if (IsCounting && value == Value) return;
        var start = IsCounting ? ShownValue : from;
        Value = value;
        if (start is not { } low || value <= low || _label is null)
        {
            IsCounting = false;
            _label?.Text = _format(value);
            return;
        }
        _low = low;
        for (var i = 0; i <= Steps; i++) _texts[i] = _format(low + (int)((long)(value - low) * i / Steps));
        _elapsed = 0;
        _shownStep = -1;
        IsCounting = true;
        ShowStep(0);
    }

    /// <summary>Moves a running count on by <paramref name="seconds"/> of frame time.</summary>
    public void Step(double seconds)
    {
        if (!IsCounting) return;
        _elapsed += seconds;
        var t = Math.Min(1.0, _elapsed / Seconds);
        // Eases out: quick at first, settling on the new value.
        var eased = 1 - (1 - t) * (1 - t) * (1 - t);
        // The new value itself shows when the time is up, not before.
        ShowStep(t >= 1 ? Steps : Math.Min(Steps - 1, (int)(eased * Steps)));
        if (t >= 1) IsCounting = false;
    }

    private int _low;

    // The figure the label shows now, part way through a count.
    private int ShownValue => _low + (int)((long)(Value - _low) * Math.Max(0, _shownStep) / Steps);

    private void ShowStep(int step)
    {
        if (step == _shownStep) return;
        _shownStep = step;
        _label!.Text = _texts[step];
    }
}
