namespace Velloria.App.Net;

/// <summary>The status that comes with every answer.</summary>
public sealed class NetResult
{
    /// <summary>What went wrong with the post (no connection, an HTTP error status); empty when it arrived.</summary>
    public string error = string.Empty;

    /// <summary>The raw answer body, for requests whose answers are not decoded (<see cref="NullMessag"/>); otherwise empty.</summary>
    public string info = string.Empty;
}
