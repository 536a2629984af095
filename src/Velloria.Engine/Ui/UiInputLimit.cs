namespace Velloria.Engine.Ui;

/// <summary>
/// What an input refused at its length limit: how many UTF-16 units did not fit, and whether it was a
/// paste (refused whole, so nothing of it went in) or typing (stopped where the limit is).
/// </summary>
public readonly record struct UiInputLimit(int Excess, bool Pasted);
