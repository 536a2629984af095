/*
 * Checks what CardPrinter makes of the card picture: the PNG's pixel size and density mark, the
 * layout and cross-reference table of the PDF, and that both match the files kept under
 * assets/Print byte for byte. The tests share no state; each one prints afresh from
 * Repository.CardPicture.
 */
using System.Text;
using System.Text.RegularExpressions;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv.Tests;

public class PrintTests
{
    [Fact]
    public void The_card_s_png_is_marked_for_printing_at_300_dpi_its_150_mm_drawn_in_1772_pixels()
    {
        var png = CardPrinter.Png(Repository.CardPicture);

        Assert.Equal(PrintedCard.PrintDpi, PngDensity.ReadDpi(png)!.Value, 1);
        var picture = OpenCvSharp.Cv2.ImDecode(png, OpenCvSharp.ImreadModes.Unchanged);
        Assert.Equal(1772, picture.Cols);
        Assert.Equal(1772, picture.Rows);
        // 1772 / 300 × 25.4 = 150.03 mm, which equals 150 when rounded to whole millimetres.
        Assert.Equal(PrintedCard.WidthMillimetres, picture.Cols / (double)PrintedCard.PrintDpi * 25.4, 0);
        // Marking twice keeps one mark.
        var again = PngDensity.WithDpi(png, 150);
        Assert.Equal(150, PngDensity.ReadDpi(again)!.Value, 1);
        // An equal length shows that the old mark was replaced and not joined by a second one.
        Assert.Equal(png.Length, again.Length);
    }

    [Fact]
    public void The_card_s_pdf_is_one_a4_page_with_the_card_at_its_printed_size_and_its_size_written_on_it()
    {
        var pdf = CardPrinter.Pdf(Repository.CardPicture);
        // Latin-1 turns each byte into one character, so offsets in the string are byte offsets in
        // the file, which the cross-reference check relies on.
        var text = Encoding.Latin1.GetString(pdf);

        Assert.StartsWith("%PDF-1.4", text);
        // The word boundary keeps /Type /Pages, the page tree, from being counted.
        Assert.Single(Regex.Matches(text, @"/Type /Page\b"));
        Assert.Contains("/MediaBox [0 0 595.28 841.89]", text);
        // The picture is drawn 150 mm across and down: 425.197 points.
        Assert.Contains("q 425.197 0 0 425.197 ", text);
        Assert.Contains("(150 mm) Tj", text);
        // Every object is where the cross-reference table says.
        var xref = int.Parse(Regex.Match(text, @"startxref\n(\d+)").Groups[1].Value);
        // Only entries in use end in n; the free entry 0 ends in f and is passed over, so
        // entries[0] belongs to object 1.
        var entries = Regex.Matches(text[xref..], @"(\d{10}) 00000 n").Select(m => int.Parse(m.Groups[1].Value)).ToList();
        Assert.Equal(7, entries.Count);
        for (var i = 0; i < entries.Count; i++) Assert.StartsWith($"{i + 1} 0 obj", text[entries[i]..]);
    }

    [Fact]
    public void The_printed_files_shipped_are_the_ones_the_program_writes()
    {
        var print = Path.Combine(Repository.Root, "assets", "Print");
        Assert.Equal(CardPrinter.Png(Repository.CardPicture), File.ReadAllBytes(Path.Combine(print, "velloria-card.png")));
        Assert.Equal(CardPrinter.Pdf(Repository.CardPicture), File.ReadAllBytes(Path.Combine(print, "velloria-card.pdf")));
    }
}
