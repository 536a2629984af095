using Velloria.App.Account;

namespace Velloria.App.Net;

/// <summary>
/// Base of the requests: who asks and with which sign-in. On the wire these four members come
/// first, in this order, before the request's own fields.
/// </summary>
public class RequestBaseData
{
    public string phone;
    public string token;
    public int messageId;
    public string deviceId;

    /// <summary>Copies the local user's phone, token and device id as they are at this moment.</summary>
    public RequestBaseData()
    {
        var user = AppUser.Instance;
        phone = user.phone;
        token = user.token;
        deviceId = user.deviceId;
    }
}
