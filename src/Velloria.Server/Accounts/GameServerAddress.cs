namespace Velloria.Server.Accounts;

/// <summary>
/// The game server's public base address handed out by the account login, without a trailing
/// slash (the app appends "/game"). Set once the server knows where it listens.
/// </summary>
internal sealed class GameServerAddress
{
    private string url = "";

    public string Url
    {
        get => url;
        set => url = value.TrimEnd('/');
    }
}
