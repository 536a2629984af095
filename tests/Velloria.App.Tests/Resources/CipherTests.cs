/*
 * Pins the salted digest and the two DES helpers, GameCoder and DES, to fixed expected texts, so
 * that a change of encoding, key handling or padding shows up as a different result. Keys, IVs and
 * the salt come from the engine's settings or from defaults, and a test writes the settings before
 * it calls the cipher. The later tests turn to the file forms: round trips, a missing source, and
 * failures that must leave files untouched.
 */
using System.Security.Cryptography;
using System.Text;
using Velloria.App.Resources;
using Velloria.App.Tests.Support;
using DES = Velloria.App.Resources.DES;

namespace Velloria.App.Tests.Resources;

/// <summary>The salted digest and the DES forms, against vectors computed outside the app.</summary>
public sealed class CipherTests : IDisposable
{
    private const string TestSalt = "S@lt-Of-Twenty-Chars";

    // "Velloria rose" under DES-CBC/PKCS#7 with the key "41730296" and the IV "74039182".
    private const string CoderCipherText = "f2U4EZDq/t7U8RY47P7vTQ==";

    // The same text with the key "12345678" and the IV "abcdefgh".
    private const string OtherCipherText = "IA0KA6OY86zDCKHGXqWcfA==";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so settings written by one test
    /// do not reach the next. The engine also supplies the folder for the temporary files.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A random name keeps several files within one test apart.
    /// </summary>
    private string TempFile(byte[] content)
    {
        var path = Path.Combine(_engine.DataDir, Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, content);
        return path;
    }

    [Theory]
    // The empty text is the salt alone; its digest byte 0x05 is written as the single digit 5.
    [InlineData("", "1bf8127c5d1031465e5cf166a74f3da")]
    [InlineData("rose", "1a4634577f12520f470a4d482e4cae")]
    public void GetMD5_DigestsTheSaltedTextAsUtf16_InUnpaddedHex(string text, string expected)
    {
        _engine.Context.Settings.SetString(CipherSettings.Md5KeySetting, TestSalt);
        // The digest has no fixed length: a byte below 0x10 gives one digit instead of two, so the
        // expected texts have 31 and 30 digits instead of 32.
        Assert.Equal(expected, GameCoder.GetMD5(text));
    }

    [Fact]
    public void GetMD5_UsesTheDefaultSalt_WithoutASetting()
    {
        Assert.Equal(20, CipherSettings.Md5KeyDefault.Length);
        Assert.Equal("c2f73f74fb874e12378c593b8369d3ef", GameCoder.GetMD5("rose"));
    }

    [Fact]
    public void GameCoder_DeciphersAFixedCipherText_AsTextAndAsItsBytes()
    {
        Assert.Equal("Velloria rose", GameCoder.Decrypt(CoderCipherText));
        // The byte form takes the UTF-8 bytes of the Base64 text, not the raw cipher bytes that
        // the file form reads.
        Assert.Equal("Velloria rose", GameCoder.Decrypt(Encoding.UTF8.GetBytes(CoderCipherText)));
    }

    [Fact]
    public void GameCoder_TakesItsKeyAndIvFromTheSettings()
    {
        _engine.Context.Settings.SetString(CipherSettings.CoderKeySetting, "12345678");
        // The setting may be longer than a DES block: its first eight characters, "abcdefgh", are
        // used and the rest is ignored, so the fixed text still deciphers.
        _engine.Context.Settings.SetString(CipherSettings.CoderIvSetting, "abcdefgh-only-eight-used");
        Assert.Equal("Velloria rose", GameCoder.Decrypt(OtherCipherText));
    }

    public static TheoryData<string, Type> BadCipherTexts => new()
    {
        { "not base64!", typeof(FormatException) },
        { Convert.ToBase64String(new byte[7]), typeof(CryptographicException) },   // not whole blocks
        { Convert.ToBase64String(new byte[8]), typeof(CryptographicException) },   // padding does not check out
    };

    [Theory]
    [MemberData(nameof(BadCipherTexts))]
    public void GameCoder_RaisesTheLibrarysError_ForBadInput(string input, Type error)
    {
        // Subclasses are accepted as well, since the library may throw a more specific type than
        // the one in the table.
        Assert.IsAssignableFrom(error, Record.Exception(() => GameCoder.Decrypt(input)));
    }

    [Fact]
    public void Des_WithAnEightByteKey_EnciphersToTheFixedText_AndBack()
    {
        var des = new DES { Key = "12345678", IV = "abcdefgh" };
        Assert.Equal(OtherCipherText, des.Encrypt("Velloria rose"));
        Assert.Equal("Velloria rose", des.Decrypt(OtherCipherText));
        Assert.Equal("玫瑰 and more", des.Decrypt(des.Encrypt("玫瑰 and more")));
    }

    [Fact]
    public void Des_DefaultKeyIsNineBytes_SoEveryOperationFails()
    {
        var des = new DES();
        Assert.Equal("806及mwu", des.Key);
        // Seven characters make nine bytes, because 及 takes three in UTF-8: 3 + 3 + 3. DES needs
        // exactly eight.
        Assert.Equal(9, Encoding.UTF8.GetByteCount(des.Key));
        var file = TempFile([1, 2, 3]);
        // Creating the instance succeeds; the key is refused when an operation uses it.
        foreach (var call in new Action[] { () => des.Encrypt("x"), () => des.Decrypt(OtherCipherText), () => des.EncryptFile(file), () => des.DecryptFile(file) })
            Assert.Contains("key is not a valid size", Assert.Throws<ArgumentException>(call).Message);
        // Both file calls failed on this file, and neither may have changed it.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(file));
    }

    [Fact]
    public void Des_NewInstancesTakeTheirKeyFromTheSettings()
    {
        _engine.Context.Settings.SetString(CipherSettings.DesKeySetting, "12345678");
        _engine.Context.Settings.SetString(CipherSettings.DesIvSetting, "abcdefgh");
        // The instance is created after the settings are written and is given no key or IV of its
        // own.
        Assert.Equal(OtherCipherText, new DES().Encrypt("Velloria rose"));
    }

    [Fact]
    public void FileForms_RoundTripInPlaceAndToAnotherFile()
    {
        var plain = Encoding.UTF8.GetBytes("a file of the rose garden, longer than one block");
        var des = new DES { Key = "12345678", IV = "abcdefgh" };
        var source = TempFile(plain);
        var copy = source + ".plain";

        des.EncryptFile(source);
        var cipher = File.ReadAllBytes(source);
        // The 48 plain bytes already fill six blocks, so the padding adds a whole block and the
        // file grows to 56 bytes.
        Assert.Equal(0, cipher.Length % 8);
        // The file form writes raw cipher bytes, the text form gives the same bytes as Base64.
        Assert.Equal(des.Encrypt(Encoding.UTF8.GetString(plain)), Convert.ToBase64String(cipher));

        // Writing to another file leaves the source enciphered, which the in-place call below
        // depends on.
        des.DecryptFile(source, copy);
        Assert.Equal(plain, File.ReadAllBytes(copy));
        des.DecryptFile(source);
        Assert.Equal(plain, File.ReadAllBytes(source));

        var coded = TempFile(Convert.FromBase64String(CoderCipherText));
        GameCoder.DecryptFile(coded);
        Assert.Equal("Velloria rose", File.ReadAllText(coded));
    }

    /// <summary>
    /// The source is checked before the destination is opened; otherwise the two bytes in dest
    /// could be lost to a call that had nothing to write.
    /// </summary>
    [Fact]
    public void FileForms_MissingSource_IsReportedBeforeTheDestinationIsTouched()
    {
        var missing = Path.Combine(_engine.DataDir, "absent.bin");
        var dest = TempFile([9, 9]);
        var des = new DES { Key = "12345678", IV = "abcdefgh" };

        foreach (var call in new Action[] { () => des.EncryptFile(missing, dest), () => des.DecryptFile(missing, dest), () => GameCoder.DecryptFile(missing, dest) })
        {
            var e = Assert.Throws<FileNotFoundException>(call);
            Assert.Equal("指定的文件路径不存在！", e.Message);
            Assert.Equal(missing, e.FileName);
        }
        Assert.Equal([9, 9], File.ReadAllBytes(dest));
    }

    [Fact]
    public void FileForms_AFailingCipher_LeavesTheFileAsItWas()
    {
        var content = new byte[] { 1, 2, 3, 4, 5 }; // not whole blocks
        var file = TempFile(content);
        // Source and destination are the same file here, so the deciphering has to succeed before
        // anything is written back, or the content would be lost.
        Assert.Throws<CryptographicException>(() => GameCoder.DecryptFile(file));
        Assert.Equal(content, File.ReadAllBytes(file));
    }
}
