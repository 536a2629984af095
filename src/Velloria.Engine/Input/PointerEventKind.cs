namespace Velloria.Engine.Input;

/// <summary>What happened to the pointer.</summary>
public enum PointerEventKind
{
    Move,
    Down,
    Up,
}
