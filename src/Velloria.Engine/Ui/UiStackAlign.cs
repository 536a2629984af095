namespace Velloria.Engine.Ui;

/// <summary>Where a <see cref="UiStack"/> puts its block of children against its origin.</summary>
public enum UiStackAlign
{
    /// <summary>The first child's leading edge (top, or left) at the origin.</summary>
    Start,

    /// <summary>The block centred on the origin.</summary>
    Center,

    /// <summary>The last child's trailing edge (bottom, or right) at the origin.</summary>
    End,
}
