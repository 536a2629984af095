namespace Velloria.App.Roses.Models;

/// <summary>How a petal's outline ends.</summary>
public enum PetalTip
{
    /// <summary>A broad rounded end.</summary>
    Round,

    /// <summary>The sides meet in a point.</summary>
    Pointed,

    /// <summary>Two rounded lobes with a notch between them.</summary>
    Notched,
}
