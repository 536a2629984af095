namespace Velloria.App.Tables;

/// <summary>How a column's cell text becomes the value of its record property.</summary>
public enum TableColumnKind
{
    /// <summary>A decimal 32-bit integer.</summary>
    Int,

    /// <summary>A decimal 32-bit floating-point number with a point.</summary>
    Float,

    /// <summary>The cell text unchanged.</summary>
    String,

    /// <summary>A value type built from the cell text by its own text constructor.</summary>
    Special,
}
