/*
 * Pins down two text conversions of FlowerModule: a gene id into the two halves of its label, and
 * an eight-digit hex text into a colour. Tests that need the module's instance or its log messages
 * first create a TestEngine and dispose of it at the end.
 */
using Velloria.App.Diag;
using Velloria.App.Roses;
using Velloria.App.Tests.Support;
using Velloria.Engine;

namespace Velloria.App.Tests.Roses;

public class RoseGeneLabelAndColourTests
{
    [Theory]
    [InlineData(123, "0000", "0123")]
    [InlineData(0, "0000", "0000")]
    [InlineData(12345678, "1234", "5678")]
    [InlineData(123456789, "1234", "6789")] // longer than eight digits: the middle is dropped
    [InlineData(int.MaxValue, "2147", "3647")]
    public void The_gene_label_halves_are_the_first_and_last_four_of_the_zero_padded_id(int id, string first, string last)
    {
        // 123 is padded to 00000123 and split into 0000 and 0123. With 123456789 the halves no
        // longer meet, and the 5 is lost.
        using var engine = new TestEngine();
        Assert.Equal(new[] { first, last }, FlowerModule.Instance.GetGeneStrings(id));
    }

    [Fact]
    public void Colour_text_is_read_as_red_green_blue_alpha()
    {
        // Hex 80 is 128, hence an alpha of 128 / 255. The second case shows that lower-case digits
        // are read as well.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), FlowerModule.HexToColor("FF000080"));
        Assert.Equal(new Color(0x9B / 255f, 0x11 / 255f, 0x1E / 255f, 1f), FlowerModule.HexToColor("9b111eff"));
    }

    /// <summary>
    /// GG000080 and +F000080 have the right length, so a length check alone would let them through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF0000")] // no alpha
    [InlineData("#FF000080")]
    [InlineData("FF00008")]
    [InlineData("FF000080FF")]
    [InlineData("GG000080")]
    [InlineData("+F000080")] // a sign would pass a lenient number parser
    public void A_colour_text_that_is_not_eight_hex_digits_is_logged_and_gives_white(string? text)
    {
        using var engine = new TestEngine();
        // Turned on before the call, because the message is looked for in the engine's log
        // afterwards.
        GameDebug.isPrintDebugInfo = true;
        Assert.Equal(Color.White, FlowerModule.HexToColor(text));
        Assert.Contains(engine.Log.Messages, m => m.Contains("is not RRGGBBAA", StringComparison.Ordinal));
    }
}
