using System.Globalization;
using System.IO.Compression;
using System.Text;
using OpenCvSharp;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// A PDF of one A4 page holding one picture at an exact printed size, with lines of text and
/// drawn marks (in points, from the page's bottom left). Enough of PDF to print a card: the picture
/// is kept losslessly (Flate), the text is set in the standard Helvetica.
/// </summary>
public sealed class OnePagePdf
{
    /// <summary>A4, in points.</summary>
    public const double PageWidth = 595.28;

    public const double PageHeight = 841.89;

    /// <summary>Points per millimetre.</summary>
    public const double PointsPerMm = 72 / 25.4;

    private readonly StringBuilder _content = new();
    private Mat? _picture;

    /// <summary>Places <paramref name="bgr"/> with its bottom left at (x, y) points, <paramref name="width"/> by <paramref name="height"/> points.</summary>
    public void Picture(Mat bgr, double x, double y, double width, double height)
    {
        _picture = bgr;
        Append($"q {width:0.###} 0 0 {height:0.###} {x:0.###} {y:0.###} cm /Im1 Do Q");
    }

    /// <summary>A line of text at (x, y) points, <paramref name="size"/> points high; centred on x when asked.</summary>
    public void Text(string text, double x, double y, double size, bool centred = false, bool bold = false)
    {
        // Helvetica's average advance is about half its size: enough to centre a short line.
        if (centred) x -= EstimateWidth(text, size) / 2;
        Append($"BT /{(bold ? "F2" : "F1")} {size:0.##} Tf {x:0.###} {y:0.###} Td ({Escape(text)}) Tj ET");
    }

    /// <summary>A straight line, <paramref name="width"/> points thick.</summary>
    public void Line(double x0, double y0, double x1, double y1, double width = 0.6) =>
        Append($"{width:0.###} w {x0:0.###} {y0:0.###} m {x1:0.###} {y1:0.###} l S");

    /// <summary>The grey (0 black to 1 white) of the lines and text that follow.</summary>
    public void Grey(double level) => Append($"{level:0.###} G {level:0.###} g");

    /// <summary>The PDF's bytes.</summary>
    public byte[] ToBytes()
    {
        var objects = new List<byte[]>();
        var content = Encoding.Latin1.GetBytes(_content.ToString());
        objects.Add(Ascii("<< /Type /Catalog /Pages 2 0 R >>"));
        objects.Add(Ascii("<< /Type /Pages /Kids [3 0 R] /Count 1 >>"));
        objects.Add(Ascii(string.Create(CultureInfo.InvariantCulture,
            $"<< /Type /Page /Parent 2 0 R /MediaBox [0 0 {PageWidth:0.##} {PageHeight:0.##}] /Resources << /XObject << /Im1 4 0 R >> /Font << /F1 5 0 R /F2 6 0 R >> >> /Contents 7 0 R >>")));
        objects.Add(PictureObject());
        objects.Add(Ascii("<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica /Encoding /WinAnsiEncoding >>"));
        objects.Add(Ascii("<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica-Bold /Encoding /WinAnsiEncoding >>"));
        objects.Add(Stream("<< /Length " + content.Length + " >>", content));

        using var pdf = new MemoryStream();
        Write(pdf, "%PDF-1.4\n%\u00e2\u00e3\u00cf\u00d3\n");
        var offsets = new long[objects.Count];
        for (var i = 0; i < objects.Count; i++)
        {
            offsets[i] = pdf.Position;
            Write(pdf, (i + 1) + " 0 obj\n");
            pdf.Write(objects[i]);
            Write(pdf, "\nendobj\n");
        }
        var xref = pdf.Position;
        Write(pdf, "xref\n0 " + (objects.Count + 1) + "\n0000000000 65535 f \n");
        foreach (var offset in offsets) Write(pdf, offset.ToString("D10", CultureInfo.InvariantCulture) + " 00000 n \n");
        Write(pdf, "trailer\n<< /Size " + (objects.Count + 1) + " /Root 1 0 R >>\nstartxref\n" + xref + "\n%%EOF\n");
        return pdf.ToArray();
    }

    private byte[] PictureObject()
    {
        if (_picture is null) throw new InvalidOperationException("The page has no picture");
        using var rgb = new Mat();
        Cv2.CvtColor(_picture, rgb, ColorConversionCodes.BGR2RGB);
        var raw = new byte[rgb.Rows * rgb.Cols * 3];
        System.Runtime.InteropServices.Marshal.Copy(rgb.Data, raw, 0, raw.Length);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        var data = packed.ToArray();
        return Stream($"<< /Type /XObject /Subtype /Image /Width {rgb.Cols} /Height {rgb.Rows} /ColorSpace /DeviceRGB /BitsPerComponent 8 /Filter /FlateDecode /Length {data.Length} >>", data);
    }

    private void Append(FormattableString line) => _content.Append(line.ToString(CultureInfo.InvariantCulture)).Append('\n');

    private static double EstimateWidth(string text, double size) => text.Length * size * 0.46;

    private static string Escape(string text) => text.Replace("\\", "\\\\").Replace("(", "\\(").Replace(")", "\\)");

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    private static byte[] Stream(string dictionary, byte[] data)
    {
        var head = Encoding.ASCII.GetBytes(dictionary + "\nstream\n");
        var tail = Encoding.ASCII.GetBytes("\nendstream");
        var all = new byte[head.Length + data.Length + tail.Length];
        head.CopyTo(all, 0);
        data.CopyTo(all, head.Length);
        tail.CopyTo(all, head.Length + data.Length);
        return all;
    }

    private static void Write(Stream s, string text) => s.Write(Encoding.Latin1.GetBytes(text));
}
