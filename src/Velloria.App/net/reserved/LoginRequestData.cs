namespace Velloria.App.Net;

/// <summary>Part of the protocol; the app does not build, send or read it. It declares the base fields again on itself.</summary>
public sealed class LoginRequestData : RequestBaseData
{
    public new string phone = string.Empty;
    public new string token = string.Empty;
    public new int messageId;
    public new string deviceId = string.Empty;
}
