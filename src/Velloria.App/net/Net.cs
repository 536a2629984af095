using Velloria.App.Account;

namespace Velloria.App.Net;

/// <summary>What modules call to talk to the servers.</summary>
public static class Net
{
    /// <summary>Sends a request record to its server; the answer goes to the handler registered for its type. Returns at once.</summary>
    public static void SendRequest(object reqMsg) => NetModule.Instance.SendMessage(reqMsg);

    /// <summary>
    /// Tells the network module that an activation answer has set the new sign-in token
    /// (<see cref="AppUser.token"/>): requests that were refused with "Token Expired" are sent again,
    /// once, with that token. The login module calls this from its activation handler right after
    /// storing the new token. See <see cref="NetModule.OnSessionRenewed"/>.
    /// </summary>
    public static void OnSessionRenewed() => NetModule.Instance.OnSessionRenewed();
}
