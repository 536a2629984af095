namespace Velloria.Engine.Ui;

/// <summary>One element to draw, with the clip rectangle (design units) that applies to it and its tree order.</summary>
public readonly record struct UiDrawEntry(UiElement Element, UiRect Clip, int Order)
{
    /// <summary>False when no <see cref="UiClip"/> encloses the element.</summary>
    public bool IsClipped => !Clip.IsInfinite;
}
