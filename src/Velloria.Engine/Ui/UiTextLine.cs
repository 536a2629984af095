namespace Velloria.Engine.Ui;

/// <summary>One laid-out line of a label: its text and its width (design units at the label's final font size).</summary>
public readonly record struct UiTextLine(string Text, float Width);
