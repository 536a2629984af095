/*
 * Holds compile-time constants that callers bake in, so changing a value means recompiling every
 * user.
 */
namespace Velloria.App.Net.NetCommand;

/// <summary>Result codes (16 bits) and flags (8 bits) of the binary command protocol.</summary>
public static class NetCode
{
    public const ushort NO_ERROR = 0;
    public const ushort CRC_ERROR = 1;
    public const ushort CMD_TYPE_ERROR = 2;
    public const ushort CMD_FRONT_CODE_ERROR = 3;
    public const ushort CMD_DATA_NULL = 4;
    public const ushort CMD_ERR_TIME_OUT = 5;
    public const ushort CMD_ERROR_DEVICE_OUT_LINE = 6;

    public const byte WRITE_OK = 0;
    public const byte READ_OK = 0;
    public const byte WRITE_WRONG = 1;
    public const byte READ_WRONG = 1;

    /// <summary>
    /// Success is 1 here, the reverse of the read and write flags above, so a shared zero-is-OK
    /// test would misread it.
    /// </summary>
    public const byte REGIST_USER_SUCCESS = 1;
    public const byte REGIST_USER_HAS_USER = 0;
}
