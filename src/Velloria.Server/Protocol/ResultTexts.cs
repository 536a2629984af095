namespace Velloria.Server.Protocol;

/// <summary>The fixed texts of the answers' result and errMsg fields.</summary>
internal static class ResultTexts
{
    public const string Ok = "OK";
    public const string Error = "ERROR";
    public const string Success = "success";
    public const string TokenExpired = "Token Expired";
}
