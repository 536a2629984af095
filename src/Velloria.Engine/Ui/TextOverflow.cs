namespace Velloria.Engine.Ui;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Breaks lines at the rectangle's width; lines below the rectangle are still drawn.</summary>
    Wrap,

    /// <summary>Breaks lines and lowers the font size until the lines fit the rectangle.</summary>
    Shrink,

    /// <summary>Breaks lines and keeps only the lines that fit the rectangle's height; drawing is cut at the rectangle.</summary>
    Clip,

    /// <summary>Breaks only at "\n"; the text runs past the rectangle.</summary>
    Overflow,

    /// <summary>
    /// One line that is never broken, moved left by <see cref="UiLabel.ScrollX"/> when it is wider than
    /// the rectangle; drawing is cut at the rectangle (the text of a one-line field).
    /// </summary>
    Scroll,
}
