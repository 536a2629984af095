using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// The root of a screen-space UI. Everything below it is laid out in design units
/// (<see cref="DesignWidth"/> × <see cref="DesignHeight"/>, portrait) with the origin at the
/// centre of the screen, x to the right and y downwards; the whole design is scaled so that its
/// height fills the window.
/// </summary>
public sealed class UiRoot : Component
{
    public float DesignWidth = 360f;
    public float DesignHeight = 640f;

    /// <summary>
    /// The smallest text drawn below this root, in window pixels (0: no floor). A label whose size at the
    /// window's scale would come out smaller is laid out at this size instead, and Shrink stops there, so
    /// text stays readable in a window lower than the design (a landscape window scales the design down).
    /// </summary>
    public float MinTextPixels;

    /// <summary>The smallest font size in design units for a window of the given height; 0 without a floor.</summary>
    public float MinFontSizeFor(int pixelHeight) => MinTextPixels <= 0 || pixelHeight <= 0 ? 0 : MinTextPixels / ScaleFor(pixelHeight);

    /// <summary>Pixels per design unit for a window of the given height.</summary>
    public float ScaleFor(int pixelHeight) => pixelHeight / DesignHeight;

    /// <summary>Converts a point in design units to window pixels.</summary>
    public Vector2 ToScreen(Vector2 design, int pixelWidth, int pixelHeight)
    {
        var s = ScaleFor(pixelHeight);
        return new Vector2(pixelWidth * 0.5f + design.X * s, pixelHeight * 0.5f + design.Y * s);
    }

    /// <summary>Converts a window pixel to design units.</summary>
    public Vector2 ToDesign(Vector2 screen, int pixelWidth, int pixelHeight)
    {
        var s = ScaleFor(pixelHeight);
        return new Vector2((screen.X - pixelWidth * 0.5f) / s, (screen.Y - pixelHeight * 0.5f) / s);
    }

    /// <summary>The visible width in design units for a window (wider windows show more than the design).</summary>
    public float VisibleWidth(int pixelWidth, int pixelHeight) => pixelWidth / ScaleFor(pixelHeight);
}
