namespace Velloria.App.Net;

/// <summary>
/// One gift the account sent: its rose, the receiver's number as the server masks it, the message, when it
/// was sent, its state ("waiting", "accepted" or "returned"), when a waiting one goes back, and when a closed one closed.
/// </summary>
public sealed class SentGiftData
{
    public const string Waiting = "waiting";
    public const string Accepted = "accepted";
    public const string Returned = "returned";

    public int id = 0;
    public int roseId = 0;
    public string receiver = string.Empty;
    public string message = string.Empty;
    public string time = string.Empty;
    public string state = string.Empty;
    public string returnsAt = string.Empty;
    public string closedAt = string.Empty;

    /// <summary>The rose's name while it is still the account's (on its way or back); empty otherwise.</summary>
    public string roseName = string.Empty;
}
