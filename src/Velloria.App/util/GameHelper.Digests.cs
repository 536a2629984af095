using System;
using System.Security.Cryptography;

namespace Velloria.App.Util;

/// <summary>Helpers of the app that belong to no module; each group lives in a file of its own.</summary>
public static partial class GameHelper
{
    /// <summary>Length of an MD5 digest in bytes.</summary>
    public const int MD5_SIZE = 16;

    /// <summary>The 16-byte MD5 digest of the bytes.</summary>
    public static byte[] GetMD5Byte(byte[] bytValue)
    {
        ArgumentNullException.ThrowIfNull(bytValue);
        return MD5.HashData(bytValue);
    }

    /// <summary>The MD5 digest of the bytes as 32 lowercase hex digits.</summary>
    public static string GetMD5(byte[] bytValue) => Convert.ToHexStringLower(GetMD5Byte(bytValue));
}
