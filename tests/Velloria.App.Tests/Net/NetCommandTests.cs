/*
 * Pins the helpers of the binary protocol to exact bytes: the CRC, big-endian integers,
 * fixed-length text fields, bounded copies, hex output, memory fills and the three-byte integer.
 * Inputs and expected bytes are often given as hex strings, so a case reads as it would on the
 * wire. Helpers are combined where they must agree, as when a CRC is appended to its frame or a
 * text is written and read back. The tests share no fields and build their own arrays, so their
 * order does not matter.
 */
using System.Text;
using Velloria.App.Net;
using Velloria.App.Net.NetCommand;

namespace Velloria.App.Tests.Net;

/// <summary>The byte-level vocabulary of the binary command protocol.</summary>
public sealed class NetCommandTests
{
    /// <summary>
    /// The first input is the ASCII text 123456789, whose Modbus CRC is the number 0x4B37; the low
    /// byte is sent first, so the result is 0x374B. With no bytes the start value 0xFFFF comes back
    /// unchanged.
    /// </summary>
    [Theory]
    // The two CRC bytes in sending order: the check text, no bytes, and two Modbus read requests.
    [InlineData("313233343536373839", 0x374B)]
    [InlineData("", 0xFFFF)]
    [InlineData("010300000001", 0x840A)]
    [InlineData("01030000000A", 0xC5CD)]
    public void Crc16_GivesTheModbusCrcBytesInSendingOrder(string hex, int expected)
    {
        Assert.Equal((ushort)expected, CRC.crc16(Convert.FromHexString(hex)));
    }

    [Fact]
    public void Crc16_OfAFrameWithItsCrcAppended_IsZero()
    {
        // The zero holds only if the CRC's low byte comes first. crc16 returns the bytes already
        // swapped and ushortToBytes writes the high one first, so changing the order in just one
        // of them breaks this.
        var frame = new byte[] { NetCommon.C2S_HEADER_CODE, 0x00, 0x01, 0x04, 0xDE, 0xAD };
        var crc = EncodingTools.ushortToBytes(CRC.crc16(frame));
        Assert.Equal(0, CRC.crc16([.. frame, .. crc]));
    }

    [Fact]
    public void Integers_AreBigEndian_BothWays()
    {
        Assert.Equal(new byte[] { 0x12, 0x34, 0x56, 0x78 }, EncodingTools.intToBytes(0x12345678));
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFE }, EncodingTools.intToBytes(-2));
        Assert.Equal(new byte[] { 0xFE, 0xDC, 0xBA, 0x98 }, EncodingTools.uintToBytes(0xFEDCBA98));
        Assert.Equal(new byte[] { 0xAB, 0xCD }, EncodingTools.shortToBytes(0x1ABCD)); // the low 16 bits
        Assert.Equal(new byte[] { 0xAB, 0xCD }, EncodingTools.ushortToBytes(0xABCD));
        Assert.Equal(0x34, EncodingTools.intToByte(0x1234));

        // The zero in front makes the offset count: a read from 0 would give 0x00FEDCBA. The 0x7F
        // at the end must stay unread.
        var src = new byte[] { 0, 0xFE, 0xDC, 0xBA, 0x98, 0x7F };
        Assert.Equal(0xFEDCBA98u, EncodingTools.bytesToUInt(src, 1));
        // The same four bytes read as signed give -19088744; unchecked is needed because the
        // constant does not fit an int.
        Assert.Equal(unchecked((int)0xFEDCBA98), EncodingTools.bytesToInt(src, 1));
        // 0xFEDC is 65244, beyond what a signed 16-bit value holds, so the result must not turn
        // negative.
        Assert.Equal(0xFEDC, EncodingTools.bytesToShort(src, 1)); // unsigned
        Assert.Equal(-1, EncodingTools.bytesToInt(EncodingTools.intToBytes(-1), 0));
    }

    /// <summary>
    /// A length of 4 pads "AB" with two zero bytes and cuts "ABCDEF" to "ABCD". A length of 0 means
    /// no fixed length: the text keeps its own size.
    /// </summary>
    [Theory]
    [InlineData("AB", 4, "41420000")]
    [InlineData("ABCDEF", 4, "41424344")]
    [InlineData("ABCD", 0, "41424344")]
    [InlineData("", 2, "0000")]
    public void StringToBytes_FillsAFixedLengthField(string text, int length, string hex)
    {
        Assert.Equal(Convert.FromHexString(hex), EncodingTools.stringToBytes(text, length));
    }

    [Theory]
    [InlineData("41420000", "AB")]
    [InlineData("4100420000", "A")]      // the text ends at the first zero byte
    [InlineData("00414243", "")]
    [InlineData("41424344", "ABCD")]     // a field the text fills has no zero byte
    [InlineData("", "")]
    public void BytesToString_ReadsTheTextOfAField(string hex, string expected)
    {
        Assert.Equal(expected, EncodingTools.bytesToString(Convert.FromHexString(hex)));
    }

    [Fact]
    public void AFieldTheTextFills_ReadsBackWhole()
    {
        Assert.Equal("ROSE", EncodingTools.bytesToString(EncodingTools.stringToBytes("ROSE", 4)));
    }

    [Theory]
    [InlineData(2, 2, 4, "0203")]      // exactly at the end
    [InlineData(3, 0, 3, "000102")]
    [InlineData(3, 2, 4, null)]        // one byte short
    [InlineData(3, 4, 0, null)]        // start past the end
    public void CopyBytes_GivesNone_WhenTheSourceIsShorter(int length, int start, int sourceLength, string? expected)
    {
        // Each source byte equals its index, so the expected hex shows the positions copied: start
        // 2, length 2 gives 0203. Start 2, length 3 needs five bytes, so a source of four gives
        // null, not a shorter array.
        var source = Enumerable.Range(0, sourceLength).Select(i => (byte)i).ToArray();
        Assert.Equal(expected is null ? null : Convert.FromHexString(expected), EncodingTools.CopyBytes(source, start, length));
        // The overload without a start must match a copy from 0, nulls included.
        if (start == 0) Assert.Equal(EncodingTools.CopyBytes(source, start, length), EncodingTools.CopyBytes(source, length));
    }

    /// <summary>
    /// A byte below 16 gives a single digit, so the text cannot be split back into bytes: 0A FF and
    /// AF 0F both read "AFF". The length counts bytes, not digits.
    /// </summary>
    [Theory]
    [InlineData("0AFF", 2, "AFF")]
    [InlineData("000F10", 3, "0F10")]
    [InlineData("ABCD", 1, "AB")]
    [InlineData("AB", 0, "")]
    public void OutPut16Number_WritesEachByteWithoutALeadingZero(string hex, int length, string expected)
    {
        Assert.Equal(expected, EncodingTools.outPut16Number(Convert.FromHexString(hex), length));
    }

    [Fact]
    public void Win32_CopiesAndFillsCountBytes()
    {
        var dest = new byte[6];
        // The count is smaller than the array in these calls, so the bytes after it show that
        // nothing is written too far.
        Win32.memset(dest, 0xEE, 4);
        Assert.Equal(new byte[] { 0xEE, 0xEE, 0xEE, 0xEE, 0, 0 }, dest);
        Win32.memcopy(dest, new byte[] { 1, 2, 3 }, 2);
        Assert.Equal(new byte[] { 1, 2, 0xEE, 0xEE, 0, 0 }, dest);
        Win32.memcopy(dest, "ROSE", 3);
        Assert.Equal(Encoding.ASCII.GetBytes("ROS").Concat(new byte[] { 0xEE, 0, 0 }), dest);
        // A count beyond the source throws; ThrowsAny also accepts types derived from
        // ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => Win32.memcopy(dest, new byte[2], 3));
    }

    /// <summary>
    /// The value reads back without a sign: -1 keeps FF FF FF and becomes 16777215.
    /// </summary>
    [Theory]
    [InlineData(0x123456, 0x12, 0x34, 0x56, 1193046)]
    [InlineData(0x7F123456, 0x12, 0x34, 0x56, 1193046)]  // only the low three bytes are kept
    [InlineData(-1, 0xFF, 0xFF, 0xFF, 16777215)]
    [InlineData(0, 0, 0, 0, 0)]
    public void Int24_KeepsTheLowThreeBytes_MostSignificantFirst(int value, int b0, int b1, int b2, int asInt)
    {
        var v = new Int24(value);
        Assert.Equal(new[] { (byte)b0, (byte)b1, (byte)b2 }, v.Data);
        Assert.Equal(((byte)b0, (byte)b1, (byte)b2), (v[0], v[1], v[2]));
        Assert.Equal(asInt, v.ToInt());
        Assert.Equal(asInt.ToString(System.Globalization.CultureInfo.InvariantCulture), v.ToString());
        Assert.Equal(3, v.GetSize());
    }

    [Fact]
    public void Int24_SetFromBytes_TakesOnlyThreeBytes_AndComparesByValue()
    {
        var v = new Int24();
        Assert.Equal(new byte[3], v.Data); // a fresh value is three zero bytes
        // Arrays of two and of four bytes are ignored whole, neither padded nor cut, so the value
        // is still 0.
        v.SetValue([1, 2]);
        v.SetValue([1, 2, 3, 4]);
        Assert.Equal(0, v.ToInt());
        v.SetValue([0x01, 0x00, 0x00]);
        Assert.Equal(65536, v.ToInt());
        // Index 2 is the lowest byte, so 65536 becomes 65541.
        v[2] = 5;
        Assert.Equal(65541, v.ToInt());

        var copy = v;
        copy[0] = 0; // a copy is a value of its own
        Assert.Equal(65541, v.ToInt());

        Assert.True(v == new Int24(0x01, 0x00, 0x05));
        Assert.True(v != copy);
        // The copy lost its top byte and is now 5, well below 65541.
        Assert.True(v > copy && copy < v);
        Assert.True(v == 65541 && v != 65540 && v > 65540 && v < 65542);
        Assert.True(new Int24(-1) > 0);
        // 0x01000005 loses its top byte and leaves 5, so both sides hold the same three bytes.
        Assert.Equal(new Int24(5), new Int24(0x01000005)); // equal values, equal hash
        Assert.Equal(new Int24(5).GetHashCode(), new Int24(0x01000005).GetHashCode());
        Assert.Equal((int.MaxValue, int.MinValue), (Int24.MaxValue, Int24.MinValue));
    }

    [Fact]
    public void TheVocabularysCodes()
    {
        // The codes are compared with literal numbers, so renumbering a constant fails here.
        Assert.Equal((0xC5, 0xA5, 0xB5), (NetCommon.C2S_HEADER_CODE, NetCommon.S2C_HEADER_CODE, NetCommon.D2S_HEADER_CODE));
        Assert.Equal((0, 1, 2, 3), (NetCommon.C2S_COMMAND_TYPE, NetCommon.S2C_COMMAND_TYPE, NetCommon.D2S_COMMAND_TYPE, NetCommon.S2D_COMMAND_TYPE));
        Assert.Equal(6, NetCode.CMD_ERROR_DEVICE_OUT_LINE);
        Assert.Equal(2, LoginResult.PASSWORD_WRONG);
    }
}
