namespace Velloria.App.Net.NetCommand;

/// <summary>The frame vocabulary of the binary command protocol: field widths, byte indexes, header and command-type codes.</summary>
public static class NetCommon
{
    public const int Int16Size = 2;
    public const int Int32Size = 4;
    public const int charSize = 1;
    public const int byteSize = 1;

    /// <summary>Width of the CRC field in bytes.</summary>
    public const int CRCLength = 2;

    /// <summary>Width of the reserved field in bytes.</summary>
    public const int SpareLength = 2;

    public const byte A_VALVE = 1;
    public const byte B_VALVE = 2;

    /// <summary>Byte index of the header code.</summary>
    public const int Index_FRONT_ID = 0;
    public const int Index_AREA_ID_1 = 1;
    public const int Index_AREA_ID_2 = 2;
    public const int Index_DEVICE_ID = 3;
    public const int Index_DATA_LEN = 3;
    public const int Index_CMD_ID_1 = 1;
    public const int Index_CMD_ID_2 = 2;

    /// <summary>Server-to-device read function code.</summary>
    public const byte S2D_READ = 3;

    /// <summary>Server-to-device write function code.</summary>
    public const byte S2D_WRITE = 6;

    /// <summary>Header code of client-to-server frames.</summary>
    public const byte C2S_HEADER_CODE = 0xC5;

    /// <summary>Header code of server-to-client frames.</summary>
    public const byte S2C_HEADER_CODE = 0xA5;

    /// <summary>Header code of device-to-server frames.</summary>
    public const byte D2S_HEADER_CODE = 0xB5;

    public const byte C2S_COMMAND_TYPE = 0;
    public const byte S2C_COMMAND_TYPE = 1;
    public const byte D2S_COMMAND_TYPE = 2;
    public const byte S2D_COMMAND_TYPE = 3;

    /// <summary>How long to wait for a reply, in seconds.</summary>
    public const float OUT_TIME_IN_SEC = 1.0f;
}
