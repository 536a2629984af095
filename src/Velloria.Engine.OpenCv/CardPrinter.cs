using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// Makes the printable Velloria card from its picture: a PNG marked at 300 dpi (the picture is
/// drawn for 150 mm at that resolution), or a one-page PDF with the card at its exact size, cut
/// marks at its corners, and its size drawn and written beside it, with the advice to print it
/// unscaled. A printable chessboard for calibrating a camera is made the same way.
/// </summary>
public static class CardPrinter
{
    /// <summary>Writes the card to <paramref name="path"/>: a PDF when it ends in .pdf, a PNG otherwise.</summary>
    public static void Write(string cardPicture, string path)
    {
        var bytes = Path.GetExtension(path).Equals(".pdf", StringComparison.OrdinalIgnoreCase) ? Pdf(cardPicture) : Png(cardPicture);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The card as a PNG marked at the card's print resolution.</summary>
    public static byte[] Png(string cardPicture) => PngDensity.WithDpi(File.ReadAllBytes(cardPicture), PrintedCard.PrintDpi);

    /// <summary>The card as a one-page PDF at its printed size.</summary>
    public static byte[] Pdf(string cardPicture)
    {
        using var picture = Cv2.ImRead(cardPicture, ImreadModes.Color);
        if (picture.Empty()) throw new IOException("The card picture " + cardPicture + " could not be read");
        var w = PrintedCard.WidthMillimetres * OnePagePdf.PointsPerMm;
        var h = PrintedCard.HeightMillimetres * OnePagePdf.PointsPerMm;
        var x = (OnePagePdf.PageWidth - w) / 2;
        var y = (OnePagePdf.PageHeight - h) / 2 + 30;
        var page = new OnePagePdf();
        page.Picture(picture, x, y, w, h);
        page.Grey(0.15);
        page.Text("Velloria AR card", OnePagePdf.PageWidth / 2, y + h + 70, 20, centred: true, bold: true);
        page.Text("Print at 100 % (actual size, no fitting to the page). Lay the card flat and point the camera at it.", OnePagePdf.PageWidth / 2, y + h + 48, 9.5, centred: true);
        CutMarks(page, x, y, w, h);
        var label = $"{PrintedCard.WidthMillimetres:0} mm";
        Dimension(page, x, y - 26, x + w, y - 26, label, horizontal: true);
        Dimension(page, x + w + 26, y, x + w + 26, y + h, $"{PrintedCard.HeightMillimetres:0} mm", horizontal: false);
        page.Text($"The printed card must measure {PrintedCard.WidthMillimetres:0} mm x {PrintedCard.HeightMillimetres:0} mm between the cut marks: measure it with a ruler.", OnePagePdf.PageWidth / 2, y - 62, 9, centred: true);
        page.Text("Matt paper keeps reflections off; keep the card flat and uncovered.", OnePagePdf.PageWidth / 2, y - 76, 9, centred: true);
        return page.ToBytes();
    }

    /// <summary>
    /// A printable chessboard for calibrating a camera: <paramref name="columns"/> × <paramref name="rows"/>
    /// squares of <paramref name="squareMm"/> (so one fewer inner corners each way), with its size written beneath.
    /// </summary>
    public static byte[] ChessboardPdf(int columns, int rows, double squareMm)
    {
        const int pixelsPerSquare = 120;
        using var board = new Mat(rows * pixelsPerSquare, columns * pixelsPerSquare, MatType.CV_8UC3, Scalar.All(255));
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                if ((r + c) % 2 == 0)
                    Cv2.Rectangle(board, new Rect(c * pixelsPerSquare, r * pixelsPerSquare, pixelsPerSquare, pixelsPerSquare), Scalar.All(0), -1);
        var w = columns * squareMm * OnePagePdf.PointsPerMm;
        var h = rows * squareMm * OnePagePdf.PointsPerMm;
        var x = (OnePagePdf.PageWidth - w) / 2;
        var y = (OnePagePdf.PageHeight - h) / 2;
        var page = new OnePagePdf();
        page.Picture(board, x, y, w, h);
        page.Grey(0.15);
        page.Text("Velloria camera calibration board", OnePagePdf.PageWidth / 2, y + h + 40, 16, centred: true, bold: true);
        page.Text($"{columns - 1} x {rows - 1} inner corners, squares of {squareMm:0.#} mm. Print at 100 % and check one square with a ruler.", OnePagePdf.PageWidth / 2, y - 30, 9.5, centred: true);
        return page.ToBytes();
    }

    private static void CutMarks(OnePagePdf page, double x, double y, double w, double h)
    {
        const double gap = 6, length = 18;
        foreach (var (cx, cy, dx, dy) in new[] { (x, y, -1, -1), (x + w, y, 1, -1), (x + w, y + h, 1, 1), (x, y + h, -1, 1) })
        {
            page.Line(cx + dx * gap, cy, cx + dx * (gap + length), cy);
            page.Line(cx, cy + dy * gap, cx, cy + dy * (gap + length));
        }
    }

    // A dimension line with end bars and its length written at its middle.
    private static void Dimension(OnePagePdf page, double x0, double y0, double x1, double y1, string label, bool horizontal)
    {
        page.Line(x0, y0, x1, y1);
        if (horizontal)
        {
            page.Line(x0, y0 - 5, x0, y0 + 5);
            page.Line(x1, y1 - 5, x1, y1 + 5);
            page.Text(label, (x0 + x1) / 2, y0 - 14, 10, centred: true, bold: true);
        }
        else
        {
            page.Line(x0 - 5, y0, x0 + 5, y0);
            page.Line(x1 - 5, y1, x1 + 5, y1);
            page.Text(label, x0 + 8, (y0 + y1) / 2 - 4, 10, bold: true);
        }
    }
}
