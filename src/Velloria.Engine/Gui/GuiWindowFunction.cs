namespace Velloria.Engine.Gui;

/// <summary>Draws the contents of a GUI window; called by <see cref="ImmediateGui.Window"/> with the window's id.</summary>
public delegate void GuiWindowFunction(int windowId);
