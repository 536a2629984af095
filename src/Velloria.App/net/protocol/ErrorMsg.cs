namespace Velloria.App.Net;

/// <summary>Error texts the app reacts to.</summary>
public static class ErrorMsg
{
    /// <summary>The sign-in token is no longer valid; the network module renews it.</summary>
    public const string TOKEN_EXPIRED = "Token Expired";
}
