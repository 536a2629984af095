namespace Velloria.App.Net;

/// <summary>
/// Tells the account servers that this device signs out, so they revoke its credential and its
/// sessions. Sent once and never answered to the user: the app signs out locally whatever comes back.
/// </summary>
public sealed class sign_out : RequestBaseData
{
    /// <summary>The device credential that is to stop working.</summary>
    public string pw = string.Empty;

    public sign_out()
    {
        messageId = MessageID.SignOutRequest;
    }
}
