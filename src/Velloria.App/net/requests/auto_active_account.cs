/*
 * Shares message number 1001 with active_account, but carries the credential in pw instead of a
 * typed code.
 */
namespace Velloria.App.Net;

/// <summary>Activates again with the stored credential.</summary>
public sealed class auto_active_account : RequestBaseData
{
    public string country = string.Empty;
    public string pw = string.Empty;

    public auto_active_account()
    {
        messageId = MessageID.ActiveAccountRequest;
    }
}
