namespace Velloria.App.Net;

/// <summary>Part of the protocol; the app does not build, send or read it. Only its public fields travel in JSON.</summary>
public sealed class ProductData
{
    public string? id;
    public string? desc;

    private string? icon = null;
    private int price = 0;
    private int allcount = 0;
    private int leftCount = 0;

    internal string? Icon => icon;

    internal int Price => price;

    internal int Allcount => allcount;

    internal int LeftCount => leftCount;
}
