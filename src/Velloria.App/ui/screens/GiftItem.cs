using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// A row of the gift list: the gift's rose as an icon, who sent it, when, and the message. Its
/// <see cref="ItemBase.ID"/> is the gift's rose. A click on the row calls <see cref="OnSelect"/>.
/// </summary>
[BoundByTemplate]
public sealed class GiftItem : ItemBase
{
    /// <summary>The gift's id.</summary>
    [NotSerialized]
    public int GiftID;

    /// <summary>The mark of a gift not yet received in this visit.</summary>
    public UiSprite? notGetIcon;

    /// <summary>The picture of the gift's rose; empty until the rose has come from the server.</summary>
    public UiTexture? flowerTexture;

    public UiLabel? Name;
    public UiLabel? Date;
    public UiLabel? Message;

    /// <summary>The button over the whole row.</summary>
    public UiButton? RowButton;

    /// <summary>Shown once the gift has been received: the rose is in the garden now.</summary>
    public GameObject? ReceivedMark;

    /// <summary>Set once the accept answer has come.</summary>
    [NotSerialized]
    public bool Received;

    /// <summary>The gift's rose as the server described it; none until its answer has come.</summary>
    [NotSerialized]
    public Velloria.App.Net.RoseData? Rose;

    [NotSerialized]
    public UIDelegateHandle? OnSelect;

    protected override void OnCreate()
    {
        if (RowButton is not null) RowButton.Click += OnRowClick;
    }

    /// <summary>Shows the row as a gift still to receive, or as one received.</summary>
    public void ShowReceived(bool received)
    {
        Received = received;
        notGetIcon?.GameObject.SetActive(!received);
        ReceivedMark?.SetActive(received);
    }

    private void OnRowClick(UiButton button) => OnSelect?.Invoke(this);
}
