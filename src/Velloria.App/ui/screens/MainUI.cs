using System.Globalization;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The main screen's view: the page of the current rose, which stands in the scene behind it, with
/// the rose's action buttons, its days-in-a-row figure and the account's feeding stock. The widgets
/// are set in the screen's template; a template without some of them still shows.
/// </summary>
public sealed class MainUI : BaseUIInterface
{
    public UiButton? Button_Give;
    public UiButton? Button_Share;
    public UiButton? Button_Info;
    public UiButton? Button_Water;
    public UiButton? Button_Compose;
    public UiButton? Button_Bag;
    public UiButton? ARButton;

    /// <summary>The trading mark of the current rose (ticked: not for sale); hidden.</summary>
    public UiButton? SaleButton;

    /// <summary>The current rose's days in a row (its feedingContinues).</summary>
    public UiLabel? Time;

    /// <summary>The account's feeding stock.</summary>
    public UiLabel? WaterNum;

    /// <summary>Shown while there is feeding stock.</summary>
    public UiSprite? WaterIcon;

    // Made when the view is: the page always shows the account copy as it is at that moment.
    protected override void OnCreate()
    {
        SaleButton?.GameObject.SetActive(false);
        var waterNum = AppUser.Instance.mAccountData?.waterNum ?? 0;
        if (waterNum != 0)
        {
            WaterIcon?.GameObject.SetActive(true);
            if (Button_Water is not null) Button_Water.IsEnabled = true;
            if (WaterNum is not null) WaterNum.Text = waterNum.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            WaterIcon?.GameObject.SetActive(false);
            if (Button_Water is not null) Button_Water.IsEnabled = false;
        }
    }

    /// <summary>The buttons that act on a rose (information, fuse, give, AR) are enabled exactly when the account has a rose.</summary>
    public void SetMainButtonState()
    {
        var hasRose = AppUser.Instance.mAccountData?.roseList is { Count: > 0 };
        SetEnabled(Button_Info, hasRose);
        SetEnabled(Button_Compose, hasRose);
        SetEnabled(Button_Give, hasRose);
        SetEnabled(ARButton, hasRose);
    }

    private static void SetEnabled(UiButton? button, bool enabled)
    {
        if (button is not null) button.IsEnabled = enabled;
    }
}
