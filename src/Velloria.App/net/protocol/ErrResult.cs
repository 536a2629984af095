namespace Velloria.App.Net;

/// <summary>Result words of the protocol.</summary>
public static class ErrResult
{
    public const string OK = "OK";
    public const string ERROR = "ERROR";
}
