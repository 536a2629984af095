namespace Velloria.App.Net;

/// <summary>Part of the protocol; the app does not build, send or read it.</summary>
public sealed class GiftFlowerRequestData : RequestBaseData
{
    public string? floweId;
    public string? fromId;
    public string? toId;
    public string? desc;
    public string? timeZone;
    public string? time;
    public string? address;
}
