using Velloria.Engine.Resources;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The buy notice's view: the goods' picture, the notice, OK and Cancel. OK carries out the action it
/// was given and stays open; once the product page is open (<see cref="ShowOpened"/>) it says so, and only
/// then. Cancel, or a click beside the notice, closes it.
/// The widgets are set in the screen's template.
/// </summary>
public sealed class BuyNoticeUI : BaseUIInterface
{
    public UiLabel? Notice;
    public UiButton? OK;
    public UiButton? Cancel;
    public UiTexture? Texture;

    /// <summary>The backdrop beside the notice; a click on it closes the notice like Cancel.</summary>
    public UiEventListener? Backdrop;

    /// <summary>The line that says the product page is open in the browser.</summary>
    public UiLabel? Done;

    /// <summary>The action of OK.</summary>
    public CallBackDelegate? OkCallBack;

    /// <summary>How many times OK was pressed on this notice.</summary>
    public int OkCount { get; private set; }

    protected override void OnCreate()
    {
        if (OK is not null) OK.Click += OnOkClick;
        if (Cancel is not null) Cancel.Click += _ => Close();
        if (Backdrop is not null) Backdrop.Click += _ => Close();
        Done?.GameObject.SetActive(false);
    }

    public void Show(string notice, TextureAsset? texture, CallBackDelegate? okCallBack)
    {
        if (Notice is not null) Notice.Text = notice;
        if (Texture is not null) Texture.Texture = texture;
        OkCallBack = okCallBack;
    }

    private void OnOkClick(UiButton button)
    {
        OkCount++;
        Done?.GameObject.SetActive(false);
        OkCallBack?.Invoke(button.GameObject);
    }

    /// <summary>The system answered OK's page: the confirming line shows when it opened, and stays hidden when it did not.</summary>
    public void ShowOpened(bool opened) => Done?.GameObject.SetActive(opened);
}
