namespace Velloria.App.Net;

/// <summary>One game server of the account login answer.</summary>
public sealed class ServerData
{
    public string? serverUrl;
    public string? country;
    public string? desc;
}
