namespace Velloria.App.Ui.Screens;

/// <summary>What the flower field lists of the garden's roses; the selection popup offers them in this order.</summary>
public enum FieldFilter
{
    /// <summary>Every rose.</summary>
    All,

    /// <summary>Roses that may be watered now (their day since the last feeding is over).</summary>
    ReadyToWater,

    /// <summary>Roses that may fuse now (grown, and rested since their last fuse).</summary>
    ReadyToFuse,

    /// <summary>Roses not watered yet, still seeds.</summary>
    Seeds,
}
