namespace Velloria.App.Net;

/// <summary>Part of the protocol; the app does not build, send or read it.</summary>
public sealed class clearDBRequest
{
    public string? phone;
    public string? token;
    public string? CMD;
}
