namespace Velloria.App.Net;

/// <summary>Part of the protocol; the app does not build, send or read it.</summary>
public sealed class TradeHistoryData
{
    public string? flowerId;
    public string? fromId;
    public string? toId;
    public int price;
    public int type;
    public int tradeTime;
    public int tradeTimeZone;
}
