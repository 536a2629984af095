namespace Velloria.App.Net;

/// <summary>The kinds of server of the server table's ServerGroup column.</summary>
public enum Server_Group
{
    /// <summary>The row's own Addr is the base address.</summary>
    ACCOUNT_SERVER = 0,

    /// <summary>The game server: the address handed out by the account login is the base.</summary>
    GAME_SERVER = 1,
}
