namespace Velloria.App.Net;

/// <summary>One item of a redeemed exchange code.</summary>
public sealed class ExchangeData
{
    public string? id;
    public int count;
}
