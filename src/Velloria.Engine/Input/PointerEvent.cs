using System.Numerics;

namespace Velloria.Engine.Input;

/// <summary>One pointer event of a frame, with the pointer position (window pixels) it happened at.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
