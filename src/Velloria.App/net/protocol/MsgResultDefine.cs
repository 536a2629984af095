namespace Velloria.App.Net;

/// <summary>Result texts of the answers.</summary>
public static class MsgResultDefine
{
    public const string Result_OK = "OK";
    public const string ErrMsg_Success = "success";
}
