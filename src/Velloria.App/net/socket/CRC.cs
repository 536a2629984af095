using System;

namespace Velloria.App.Net.NetCommand;

/// <summary>
/// CRC-16/MODBUS (reflected polynomial 0xA001, start 0xFFFF, no final XOR), byte-wise through two
/// 256-entry tables. The result holds the two CRC bytes in the order they are sent: its high byte is
/// the low byte of the usual CRC value ("123456789" gives 0x374B; the usual check value is 0x4B37).
/// </summary>
public static class CRC
{
    /// <summary>Per index: the byte that goes into the running high byte.</summary>
    private static readonly uint[] auchCRCHi = new uint[256];

    /// <summary>Per index: the next running low byte.</summary>
    private static readonly uint[] auchCRCLo = new uint[256];

    static CRC()
    {
        // Each table entry is the reflected CRC of one byte; its two halves are kept apart so the running
        // value can be held as the two bytes in sending order.
        for (uint i = 0; i < 256; i++)
        {
            var crc = i;
            for (var bit = 0; bit < 8; bit++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xA001u : crc >> 1;
            auchCRCHi[i] = crc & 0xFF;
            auchCRCLo[i] = crc >> 8;
        }
    }

    /// <summary>The CRC of the bytes, high byte first in sending order; 0xFFFF for no bytes.</summary>
    public static ushort crc16(byte[] puchMsg)
    {
        ArgumentNullException.ThrowIfNull(puchMsg);
        uint hi = 0xFF, lo = 0xFF;
        foreach (var b in puchMsg)
        {
            var index = hi ^ b;
            hi = auchCRCHi[index] ^ lo;
            lo = auchCRCLo[index];
        }
        return (ushort)((hi << 8) | lo);
    }
}
