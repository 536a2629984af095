namespace Velloria.Engine.Ar;

/// <summary>
/// The printed Velloria card that the camera looks for: its picture among the built-in resources and
/// its size on paper. The card's own space is in millimetres with its origin in the middle of the
/// picture, x to the right and y down the picture (as the picture's rows run), z into the paper.
/// </summary>
public static class PrintedCard
{
    /// <summary>The card's picture (a resource path), printed to the edges.</summary>
    public const string PicturePath = "AR/Target";

    /// <summary>Printed width of the card, millimetres.</summary>
    public const double WidthMillimetres = 150;

    /// <summary>Printed height of the card, millimetres.</summary>
    public const double HeightMillimetres = 150;

    /// <summary>The resolution the picture is made for when printed, dots per inch.</summary>
    public const int PrintDpi = 300;
}
