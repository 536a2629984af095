using System;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// A small popup that edits one name (a rose's, the nickname): a field (which counts its characters against
/// its limit), Save and Cancel. Save hands the trimmed name to <see cref="Saved"/> and waits, saying so, until the screen
/// that opened it sees the new name in the account copy and closes it (<see cref="Close"/>), so a refused
/// name stays in the field beside the server's message. An empty name is not sent. The look is the template's
/// (<c>UI/Widgets/NameEditor</c>); this is its behaviour.
/// </summary>
public sealed class NameEditor : Component
{
    /// <summary>Said under the field when Save is pressed with nothing in it.</summary>
    public const string EmptyText = "Type a name first.";

    /// <summary>Said under the field while the server has the name.</summary>
    public const string SavingText = "Saving…";

    public UiButton? Backdrop;
    public UiLabel? Title;
    public UiInput? Field;

    /// <summary>The line under the field: what is missing, or that the name is being saved.</summary>
    public UiLabel? Hint;

    public UiButton? Save;
    public UiButton? Cancel;

    /// <summary>Save was pressed with this name (trimmed, not empty).</summary>
    public event Action<string>? Saved;

    /// <summary>The name sent and not yet seen in the account; null while nothing waits.</summary>
    public string? Pending { get; private set; }

    /// <summary>Whether the popup is on show.</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    private bool _connected;

    /// <summary>Shows the popup with <paramref name="current"/> in its field, focused.</summary>
    public void Open(string? title, string current)
    {
        Connect();
        GameObject.SetActive(true);
        if (title is not null && Title is not null) Title.Text = title;
        Pending = null;
        SetHint(string.Empty);
        if (Field is not null)
        {
            Field.Value = current ?? string.Empty;
            Field.Focus();
        }
    }

    /// <summary>Puts the popup away, whatever waits.</summary>
    public void Close()
    {
        Pending = null;
        Field?.Unfocus();
        GameObject.SetActive(false);
    }

    /// <summary>Closes the popup when the name it sent is the name now shown (<paramref name="shown"/>).</summary>
    public void Seen(string? shown)
    {
        if (Pending is not null && string.Equals(Pending, shown?.Trim(), StringComparison.Ordinal)) Close();
    }

    private void Connect()
    {
        if (_connected) return;
        _connected = true;
        if (Save is not null) Save.Click += _ => OnSave();
        if (Cancel is not null) Cancel.Click += _ => Close();
        if (Backdrop is not null) Backdrop.Click += _ => Close();
        if (Field is not null)
        {
            Field.ValueChanged += (_, _) =>
            {
                if (Pending is null) SetHint(string.Empty);
            };
            Field.Submitted += (_, _) => OnSave();
        }
    }

    private void OnSave()
    {
        var name = (Field?.Value ?? string.Empty).Trim();
        if (name.Length == 0)
        {
            SetHint(EmptyText);
            return;
        }
        Pending = name;
        SetHint(SavingText);
        Saved?.Invoke(name);
    }

    private void SetHint(string text)
    {
        if (Hint is not null) Hint.Text = text;
    }
}
