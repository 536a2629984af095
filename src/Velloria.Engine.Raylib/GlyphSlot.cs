using Raylib_cs;

namespace Velloria.Engine.Raylib;

/// <summary>Where a rasterised glyph sits in its atlas, and its offset from the pen on the baseline (pixels).</summary>
public readonly record struct GlyphSlot(Rectangle Source, int OffsetX, int OffsetY)
{
    /// <summary>True for glyphs that leave no ink (spaces).</summary>
    public bool IsBlank => Source.Width <= 0 || Source.Height <= 0;
}
