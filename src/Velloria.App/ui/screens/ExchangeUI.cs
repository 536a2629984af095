using Velloria.App.Roses;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The exchange popup's view, over the user centre: a code field and Redeem. A code is sent and the
/// popup closes; the server's answer then says what happened. With an empty field nothing is sent
/// and the popup stays, saying what is missing. A click on the dimmed page around it closes it.
/// </summary>
public sealed class ExchangeUI : BaseUIInterface
{
    /// <summary>Shown when Redeem is pressed with an empty field.</summary>
    public const string MissingCodeText = "Type the code first.";

    public UiInput? InputNumber;
    public UiButton? OK;

    /// <summary>The dimmed page around the card.</summary>
    public UiButton? Backdrop;

    public UiButton? CloseButton;

    /// <summary>The line under the field.</summary>
    public UiLabel? Hint;

    protected override void OnCreate()
    {
        Hint?.Text = string.Empty;
        if (OK is not null) OK.Click += OnOkClick;
        if (Backdrop is not null) Backdrop.Click += OnCloseClick;
        if (CloseButton is not null) CloseButton.Click += OnCloseClick;
        if (InputNumber is not null) InputNumber.ValueChanged += OnCodeChanged;
        FieldLimitNote.Attach(InputNumber, Hint);
    }

    // The hint has done its job once something is typed.
    private void OnCodeChanged(UiInput input, string value) => Hint?.Text = string.Empty;

    private void OnOkClick(UiButton button)
    {
        var code = InputNumber?.Value ?? string.Empty;
        if (code.Length == 0)
        {
            Hint?.Text = MissingCodeText;
            return;
        }
        FlowerModule.Instance.Exchange(code);
        getLogic<ExchangeUILogic>()?.CloseUI();
    }

    private void OnCloseClick(UiButton button) => getLogic<ExchangeUILogic>()?.CloseUI();
}
