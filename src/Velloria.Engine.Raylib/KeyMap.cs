/*
 * Maps keys with one stateless switch, which RaylibBackend uses for presses, repeats and releases
 * alike, so a key goes down and up under the same code.
 */
using Raylib_cs;
using Velloria.Engine.Input;

namespace Velloria.Engine.Raylib;

/// <summary>Translates window-system keys to the engine's key codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Letters, digits and function keys are mapped by their distance from the first of their
    /// range: C lies 2 past A, so it becomes KeyCode.A + 2. This needs both enums to number those
    /// ranges in the same unbroken order. Unlisted keys, and the Super keys outside macOS, give
    /// None, which the backend drops on a press.
    /// </summary>
    public static KeyCode ToKeyCode(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => KeyCode.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => KeyCode.Return,
        KeyboardKey.Backspace => KeyCode.Backspace,
        KeyboardKey.Tab => KeyCode.Tab,
        KeyboardKey.Space => KeyCode.Space,
        KeyboardKey.Delete => KeyCode.Delete,
        KeyboardKey.Up => KeyCode.UpArrow,
        KeyboardKey.Down => KeyCode.DownArrow,
        KeyboardKey.Left => KeyCode.LeftArrow,
        KeyboardKey.Right => KeyCode.RightArrow,
        KeyboardKey.Home => KeyCode.Home,
        KeyboardKey.End => KeyCode.End,
        KeyboardKey.LeftShift => KeyCode.LeftShift,
        KeyboardKey.RightShift => KeyCode.RightShift,
        KeyboardKey.LeftControl => KeyCode.LeftControl,
        KeyboardKey.RightControl => KeyCode.RightControl,
        // On macOS Command does what Control does elsewhere (select all, copy, cut, paste, words).
        KeyboardKey.LeftSuper when OperatingSystem.IsMacOS() => KeyCode.LeftControl,
        KeyboardKey.RightSuper when OperatingSystem.IsMacOS() => KeyCode.RightControl,
        >= KeyboardKey.A and <= KeyboardKey.Z => KeyCode.A + (key - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => KeyCode.Alpha0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => KeyCode.F1 + (key - KeyboardKey.F1),
        _ => KeyCode.None,
    };
}
