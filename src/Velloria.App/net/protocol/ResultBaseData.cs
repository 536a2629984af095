namespace Velloria.App.Net;

/// <summary>
/// Base of the answers. <see cref="result"/> is "OK" for an accepted request; otherwise
/// <see cref="errMsg"/> holds the server's message for the user, or "Token Expired".
/// Note the capital "ID" of <see cref="messageID"/>, unlike the requests' messageId.
/// </summary>
public class ResultBaseData
{
    public string? phone;
    public int messageID;
    public string? result;
    public string? errMsg;
}
