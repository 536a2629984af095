using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui;

/// <summary>
/// The box that says an address could not be opened (no browser or mail program answered): the address
/// itself, a button that copies it to the clipboard, so it can be pasted where it opens, and Close. An
/// object of its own under the UI root, like a message box; Close destroys it.
/// </summary>
public sealed class OpenFailedBox : BaseUIInterface
{
    /// <summary>The box's template.</summary>
    public const string TemplatePath = "UI/OpenFailedBox";

    /// <summary>Language texts: the title (every box's), the message for a web page and for a mail address, the copy captions.</summary>
    public const int TitleText = 9;
    public const int PageFailedText = 220;
    public const int MailFailedText = 221;
    public const int CopyCaptionText = 222;
    public const int CopiedCaptionText = 223;

    public UiLabel? Title;
    public UiLabel? Message;
    public UiLabel? Address;
    public UiButton? Copy;
    public UiLabel? CopyText;
    public UiButton? CloseButton;

    /// <summary>The address the box offers to copy.</summary>
    public string Shown { get; private set; } = string.Empty;

    /// <summary>Shows the box for <paramref name="address"/>, which could not be opened.</summary>
    public void Show(string address)
    {
        Shown = address;
        var mail = address.StartsWith("mailto:", System.StringComparison.OrdinalIgnoreCase);
        Title?.Text = LanguageText(TitleText);
        Message?.Text = LanguageText(mail ? MailFailedText : PageFailedText);
        // A mail address is shown (and copied) without its scheme: that is what a person pastes into a mail program.
        Address?.Text = Copied;
        CopyText?.Text = LanguageText(CopyCaptionText);
        if (Copy is not null) Copy.Click += OnCopyClick;
        if (CloseButton is not null) CloseButton.Click += OnCloseClick;
    }

    /// <summary>What Copy puts on the clipboard.</summary>
    public string Copied => Shown.StartsWith("mailto:", System.StringComparison.OrdinalIgnoreCase) ? Shown["mailto:".Length..] : Shown;

    private void OnCopyClick(UiButton button)
    {
        EngineContext.Running.Input.Clipboard.SetText(Copied);
        CopyText?.Text = LanguageText(CopiedCaptionText);
    }

    private void OnCloseClick(UiButton button) => GameObject.Destroy();

    private static string LanguageText(int id) => TableManager.Instance.Select<LanguageStringTable>(id)?.Content ?? string.Empty;
}
