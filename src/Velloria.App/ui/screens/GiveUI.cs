using Velloria.App.Account;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The give popup's view, laid over the main page: the recipient's phone number, a message and Send.
/// A click on the dimmed page around the card, or on Close, closes it. After Send the popup stays
/// until the server's answer closes it; a refusal leaves it open behind the server's message.
/// </summary>
public sealed class GiveUI : BaseUIInterface
{
    /// <summary>Language texts of the refusal to give a rose to oneself.</summary>
    public const int NoticeTitleText = 9, SelfGiftText = 71;

    public new UiButton? Close;
    public UiButton? OkButton;
    public UiInput? IDInput;
    public UiInput? MessageInput;

    /// <summary>The line under the fields: what is missing, or that the rose is on its way.</summary>
    public UiLabel? Error;

    /// <summary>The dimmed page around the card; a click on it closes the popup.</summary>
    public UiButton? Backdrop;

    /// <summary>The gene label of the rose being given.</summary>
    public UiLabel? RoseLabel;

    /// <summary>Colours of <see cref="Error"/>: a hint in the error colour, progress in the secondary text colour.</summary>
    public Color HintTint = new(1f, 0x6B / 255f, 0x5E / 255f);
    public Color ProgressTint = new(0xD6 / 255f, 0xB2 / 255f, 0xC0 / 255f);

    /// <summary>Shown when Send is pressed with no recipient.</summary>
    public const string MissingRecipientText = "Enter the recipient's phone number first.";

    /// <summary>Shown while the gift is on its way to the server.</summary>
    public const string SendingText = "Sending your rose…";

    protected override void OnCreate()
    {
        Error?.Text = string.Empty;
        if (Close is not null) Close.Click += OnCloseClick;
        if (Backdrop is not null) Backdrop.Click += OnCloseClick;
        if (OkButton is not null) OkButton.Click += OnOkClick;
        if (IDInput is not null) IDInput.ValueChanged += OnRecipientChanged;
        FieldLimitNote.Attach(IDInput, Error, HintTint);
        FieldLimitNote.Attach(MessageInput, Error, HintTint);
        if (RoseLabel is not null)
        {
            var halves = FlowerModule.Instance.GetGeneStrings(FlowerModule.Instance.GetCurrentFlowerID());
            RoseLabel.Text = "Rose #" + halves[0] + "*" + halves[1];
        }
    }

    // The missing-recipient hint goes once a recipient is being typed.
    private void OnRecipientChanged(UiInput input, string value)
    {
        if (Error is not null && Error.Text == MissingRecipientText) Error.Text = string.Empty;
    }

    private void OnCloseClick(UiButton button) => getLogic<GiveUILogic>()?.CloseUI();

    private void OnOkClick(UiButton button)
    {
        var roleId = IDInput?.Value ?? string.Empty;
        var message = MessageInput?.Value ?? string.Empty;
        if (roleId == AppUser.Instance.phone)
        {
            MessageBox.Show(NoticeTitleText, SelfGiftText);
            return;
        }
        if (roleId.Length == 0)
        {
            ShowLine(MissingRecipientText, HintTint);
            return;
        }
        FlowerModule.Instance.GiveFlower(roleId, message);
        ShowLine(SendingText, ProgressTint);
    }

    private void ShowLine(string text, Color tint)
    {
        if (Error is null) return;
        Error.Text = text;
        Error.Tint = tint;
    }
}
