using Velloria.App.Ui;
using Velloria.Engine.Ui;

namespace Velloria.App.Account;

/// <summary>The selection popup's view: a list of choices with OK and Close.</summary>
public sealed class SelectUI : BaseUIInterface
{
    /// <summary>Closes the popup. (The field keeps the button's object name; the screen's own <see cref="BaseUIInterface.Close"/> is reached through base.)</summary>
    public new UiButton Close = null!;

    /// <summary>Confirms the choice; nothing acts on it yet.</summary>
    public UiButton OK = null!;

    /// <summary>The list of choices (filled by whoever offers them).</summary>
    public UiTable ItemContainer = null!;

    protected override void OnCreate() => Close.Click += OnCloseClick;

    private void OnCloseClick(UiButton button) => base.Close();
}
