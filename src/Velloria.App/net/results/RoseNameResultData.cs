namespace Velloria.App.Net;

/// <summary>Answer to naming a rose: the whole account with the rose's new name, and the rose named.</summary>
public sealed class RoseNameResultData : ResultBaseData
{
    public AccountData? account;
    public int flowerId;
}
