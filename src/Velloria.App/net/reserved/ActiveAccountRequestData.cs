namespace Velloria.App.Net;

/// <summary>Part of the protocol; the app does not build, send or read it. It declares deviceId again on itself.</summary>
public sealed class ActiveAccountRequestData : RequestBaseData
{
    public string? code;
    public new string? deviceId;
}
