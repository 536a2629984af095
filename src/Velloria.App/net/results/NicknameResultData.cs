namespace Velloria.App.Net;

/// <summary>Answer to a new nickname: the whole account with its new name.</summary>
public sealed class NicknameResultData : ResultBaseData
{
    public AccountData? account;
}
