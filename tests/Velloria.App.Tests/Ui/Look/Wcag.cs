namespace Velloria.App.Tests.Ui.Look;

/// <summary>The WCAG 2 contrast of two sRGB colours: relative luminance, and the ratio (L1 + 0.05) / (L2 + 0.05).</summary>
internal static class Wcag
{
    /// <summary>The relative luminance of a colour whose channels are 0 to 1.</summary>
    public static double Luminance(double r, double g, double b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    /// <summary>The contrast ratio of two luminances, from 1 (none) to 21 (black on white).</summary>
    public static double Ratio(double l1, double l2) => (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
}
