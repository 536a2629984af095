using SkiaSharp;

namespace Velloria.AssetGen.Atlas;

/// <summary>
/// The named colours of the design system (docs/design-system.md). The control sprites are painted
/// with these; the preview sheet tints icons with them.
/// </summary>
internal static class Palette
{
    // Backgrounds: the page gradient runs from Wine at the top to Night at the bottom.
    public static readonly SKColor Wine = new(0x4A, 0x12, 0x30);
    public static readonly SKColor Plum = new(0x24, 0x0A, 0x1D);
    public static readonly SKColor Night = new(0x12, 0x05, 0x10);

    // Surfaces.
    public static readonly SKColor Surface = new(0x2E, 0x10, 0x27);
    public static readonly SKColor SurfaceHigh = new(0x3D, 0x17, 0x35);
    public static readonly SKColor SurfaceLow = new(0x1A, 0x08, 0x17);
    public static readonly SKColor Line = new(0xFF, 0xFF, 0xFF, 0x1F);

    // Primary rose and accents.
    public static readonly SKColor Rose = new(0xE0, 0x45, 0x6B);
    public static readonly SKColor RoseLight = new(0xF4, 0x84, 0x96);
    public static readonly SKColor RoseDeep = new(0xB5, 0x2A, 0x52);
    public static readonly SKColor Gold = new(0xEC, 0xBB, 0xA6);
    public static readonly SKColor Leaf = new(0x3F, 0x9A, 0x6E);

    // Text.
    public static readonly SKColor TextPrimary = new(0xFF, 0xF3, 0xEC);
    public static readonly SKColor TextSecondary = new(0xD6, 0xB2, 0xC0);
    public static readonly SKColor TextDisabled = new(0xAD, 0x8A, 0x9C);

    // States.
    public static readonly SKColor Success = new(0x5F, 0xC9, 0x8F);
    public static readonly SKColor Warning = new(0xF4, 0xC2, 0x6B);
    public static readonly SKColor Error = new(0xFF, 0x6B, 0x5E);

    // Overlays.
    public static readonly SKColor Scrim = new(0x0B, 0x03, 0x0A, 0xB3);
    public static readonly SKColor Shadow = new(0x06, 0x01, 0x05, 0x99);

    // Gradient stops of filled rose controls (top, bottom).
    public static readonly SKColor RoseTop = new(0xBC, 0x43, 0x64);
    public static readonly SKColor RoseBottom = new(0x9E, 0x2A, 0x50);
}
