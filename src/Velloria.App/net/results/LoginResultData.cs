namespace Velloria.App.Net;

/// <summary>Answer to the game sign-in: the whole account.</summary>
public sealed class LoginResultData : ResultBaseData
{
    public AccountData? account;
}
