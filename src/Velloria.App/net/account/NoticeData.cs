namespace Velloria.App.Net;

/// <summary>
/// One notice of the account from the server's rose history: its id (newer notices have higher ids), what
/// happened, the rose, when, and the other person's number as the server masks it (who accepted a gift,
/// or to whom it went unaccepted; empty for the others).
/// </summary>
public sealed class NoticeData
{
    public const string FirstRose = "firstRose";
    public const string Fused = "fused";
    public const string CodeRedeemed = "codeRedeemed";
    public const string GiftAccepted = "giftAccepted";
    public const string GiftReturned = "giftReturned";

    public long id = 0;
    public string kind = string.Empty;
    public int roseId = 0;
    public string time = string.Empty;
    public string who = string.Empty;
}
