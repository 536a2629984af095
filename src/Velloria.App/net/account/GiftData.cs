/*
 * Holds one entry of AccountData.giftList; its text fields start non-null, and both id and roseId
 * start at 0.
 */
namespace Velloria.App.Net;

/// <summary>One gift.</summary>
public sealed class GiftData
{
    public int id = 0;
    public string sender = "sender";
    public string time = "time";
    public string senderGPS = "address";
    public int roseId = 0;
    public string message = string.Empty;
    public string receiver = string.Empty;
    public int received = 0;
}
