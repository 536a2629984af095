namespace Velloria.App.Net;

/// <summary>Registers a game server with the account servers. Routed, but the app never sends it.</summary>
public sealed class add_game_server
{
    public string country = string.Empty;
    public string name = string.Empty;
    public string game_server = string.Empty;
}
