/*
 * Fixed vectors and round trips pin down the byte and text helpers of GameHelper. The scrambled
 * form is two header bytes, the 16-byte MD5 of the plain bytes, and the data XORed with a chain of
 * keys that starts at that digest. Decrypt gives back its input when the form does not fit, and
 * GetDecodeString gives an empty text, but GetNumber lets parse errors through.
 */
using System.Text;
using Velloria.App.Util;

namespace Velloria.App.Tests.Util;

/// <summary>The digests, the scrambled form and the text decoders of the helpers.</summary>
public sealed class GameHelperCodingTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void GetMD5_IsTheDigestIn32LowercaseHexDigits(string text, string expected)
    {
        var bytes = Encoding.ASCII.GetBytes(text);
        Assert.Equal(expected, GameHelper.GetMD5(bytes));
        // The byte form is the same digest as 16 raw bytes, so the expected hex text serves for
        // both checks.
        Assert.Equal(Convert.FromHexString(expected), GameHelper.GetMD5Byte(bytes));
    }

    [Fact]
    public void Scramble_OfNothing_IsTheHeaderAndTheDigestOfNothing_AndBack()
    {
        var scrambled = GameHelper.Encrypt([]);
        // Two header bytes and the 16-byte digest make 18 bytes, the shortest form that Decrypt
        // accepts.
        Assert.Equal("00ffd41d8cd98f00b204e9800998ecf8427e", Convert.ToHexStringLower(scrambled));
        Assert.Empty(GameHelper.Decrypt(scrambled));
    }

    [Fact]
    public void Scramble_Of17Bytes_UsesTheNextKeyOfTheChainForThe17th()
    {
        // Seventeen is the shortest length that needs a second key: bytes 0 to 15 use up the first
        // one.
        var plain = Enumerable.Range(0, 17).Select(i => (byte)i).ToArray();
        var scrambled = GameHelper.Encrypt(plain);
        // Computed outside the app: header, K0 = MD5(plain), 16 bytes XOR K0, then plain[16] XOR MD5(K0)[0].
        Assert.Equal("00ff1bdd36b0a024c90db3835126072936921bdc34b3a421cf0abb8a5b2d0b24389d1e", Convert.ToHexStringLower(scrambled));
        Assert.Equal(plain, GameHelper.Decrypt(scrambled));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(33)]
    [InlineData(1000)]
    public void Scramble_RoundTrips(int length)
    {
        var plain = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        new Random(length).NextBytes(plain);
        var scrambled = GameHelper.Encrypt(plain);
        // The overhead is constant: 1 byte becomes 19 and 1000 become 1018, with no padding to
        // whole blocks.
        Assert.Equal(length + 18, scrambled.Length);
        Assert.Equal(plain, GameHelper.Decrypt(scrambled));
    }

    /// <summary>
    /// The first two inputs have 20 and 24 bytes, long enough for header and key, so only the
    /// header rules them out.
    /// </summary>
    [Theory]
    [InlineData("01ff00112233445566778899aabbccddeeff0011")] // wrong first byte
    [InlineData("00fe00112233445566778899aabbccddeeff001122334455")] // wrong second byte
    [InlineData("ff00")]
    [InlineData("00ff0102")] // a header, but no room for the first key
    [InlineData("00")]
    [InlineData("")]
    public void Unscramble_OfBytesThatAreNoScrambledForm_ReturnsThatVeryArray(string hex)
    {
        var bytes = Convert.FromHexString(hex);
        // Same demands the identical array, not an equal copy, so a caller may find its own buffer
        // in the result.
        Assert.Same(bytes, GameHelper.Decrypt(bytes));
    }

    /// <summary>
    /// Sixteen digits make one character, low byte first: 01000001 is 0x41 and 00000000 the high
    /// byte, giving "A".
    /// </summary>
    [Theory]
    [InlineData("0100000100000000", "A")]
    [InlineData("xy0100000100000000zz", "A")]                          // text around the run is ignored
    [InlineData("01000001000000001010", "A")]                          // so are digits after the last whole group
    [InlineData("0100000100000000 0100001000000000", "A")]             // and later runs
    [InlineData("01001000000000000110100100000000", "Hi")]
    [InlineData("0100001", "")]                                       // no whole group
    [InlineData("rose", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void GetDecodeString_ReadsTheFirstRunOfBinaryGroupsAsUtf16(string? text, string expected)
    {
        Assert.Equal(expected, GameHelper.GetDecodeString(text));
    }

    /// <summary>
    /// Digits are joined across other characters, so 12 and 3 become 123. A minus sign is dropped
    /// like any other non-digit, and leading zeros do not count.
    /// </summary>
    [Theory]
    [InlineData("obj_12a3", 123)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-5", 5)]
    [InlineData("rose007", 7)]
    public void GetNumber_ReadsTheDigitsOfAText(string text, int expected)
    {
        Assert.Equal(expected, GameHelper.GetNumber(text));
    }

    /// <summary>
    /// No digits leaves nothing to parse, hence FormatException; 2147483648 is one more than
    /// int.MaxValue, hence OverflowException.
    /// </summary>
    [Theory]
    [InlineData("obj", typeof(FormatException))]
    [InlineData("", typeof(FormatException))]
    [InlineData("x2147483648", typeof(OverflowException))]
    public void GetNumber_RaisesTheParseError_ForNoOrTooManyDigits(string text, Type error)
    {
        // IsType wants the exact exception type, and it also fails when nothing is thrown, as
        // Record.Exception then returns null.
        Assert.IsType(error, Record.Exception(() => GameHelper.GetNumber(text)));
    }
}
