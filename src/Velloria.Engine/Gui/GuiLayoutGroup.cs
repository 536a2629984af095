namespace Velloria.Engine.Gui;

/// <summary>A run of laid-out elements: a column (each below the last) or a row (each right of the last).</summary>
internal struct GuiLayoutGroup
{
    public float OriginX;
    public float OriginY;
    public float Width;
    public float Height;
    public float CursorX;
    public float CursorY;

    /// <summary>A row's height or a column's width so far.</summary>
    public float Extent;

    public bool Horizontal;

    /// <summary>Whether the next element is set apart from the last by the skin's spacing.</summary>
    public bool SpaceBeforeNext;
}
