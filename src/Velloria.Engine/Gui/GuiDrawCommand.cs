using Velloria.Engine.Ui;

namespace Velloria.Engine.Gui;

/// <summary>
/// One thing the immediate-mode GUI drew this pass, in GUI units (pixels divided by
/// <see cref="ImmediateGui.Scale"/>), clipped to <see cref="Clip"/>: its own limit <see cref="Own"/>
/// (a text's rectangle or row; infinite for shapes) within the clip of its window or scroll view.
/// Text is referenced, not copied.
/// </summary>
public readonly record struct GuiDrawCommand(
    GuiCommandKind Kind,
    UiRect Rect,
    UiRect Own,
    UiRect Clip,
    Color Color,
    string? Text = null,
    float FontSize = 0f,
    TextAlign Align = TextAlign.Left,
    TextVAlign VAlign = TextVAlign.Top);
