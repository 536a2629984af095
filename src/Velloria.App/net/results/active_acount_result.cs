namespace Velloria.App.Net;

/// <summary>Answer to both activations: the sign-in token and the credential.</summary>
public sealed class active_acount_result : ResultBaseData
{
    public string state = string.Empty;
    public string token = string.Empty;
    public string pw = string.Empty;
}
