namespace Velloria.App.Net;

/// <summary>One feeding of a rose.</summary>
public sealed class FeedHistoryData
{
    public string? flowerId;
    public string? operaterId;
    public string? feedTime;
    public int feedTimeZone;
    public string? address;
}
