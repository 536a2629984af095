namespace Velloria.App.Net;

/// <summary>Part of the protocol; the app does not build, send or read it.</summary>
public sealed class requestCode
{
    public string? action;
    public string? orderNO;
    public string? country;
    public string? code;
    public int giftCount;
}
