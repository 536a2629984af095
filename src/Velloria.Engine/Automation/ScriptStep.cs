using System.Text.RegularExpressions;
using Velloria.Engine.Input;

namespace Velloria.Engine.Automation;

/// <summary>
/// One parsed line of a script. Which members carry a value depends on <see cref="Kind"/>;
/// the others keep their defaults.
/// </summary>
public sealed class ScriptStep
{
    /// <summary>The line of the script file (from 1).</summary>
    public required int Line { get; init; }

    /// <summary>The line as written, without surrounding white space (shown in progress and failure lines).</summary>
    public required string Source { get; init; }

    public required ScriptStepKind Kind { get; init; }

    /// <summary>The object path as written (click, typefrom, expect).</summary>
    public string PathText { get; init; } = "";

    /// <summary>The names of the path, in order.</summary>
    public IReadOnlyList<string> Path { get; init; } = [];

    /// <summary>The text to type (type).</summary>
    public string Text { get; init; } = "";

    /// <summary>The pattern that picks the text to type (typefrom).</summary>
    public Regex? Pattern { get; init; }

    public KeyCode Key { get; init; }

    /// <summary>The keys held while <see cref="Key"/> is pressed (key Control+A, key Shift+Home).</summary>
    public KeyCode[] Modifiers { get; init; } = [];

    /// <summary>Seconds of engine-clock time to wait.</summary>
    public double Seconds { get; init; }

    /// <summary>Frames to let run.</summary>
    public int Frames { get; init; }

    /// <summary>The picture file to write (screenshot).</summary>
    public string File { get; init; } = "";

    public ExpectProperty Property { get; init; }

    /// <summary>How far a drag moves the pointer, in design units (x right, y down).</summary>
    public System.Numerics.Vector2 Delta { get; init; }

    /// <summary>Wheel notches (positive: away from the user, towards the picture).</summary>
    public float Notches { get; init; }

    /// <summary>The expected text (expect … text).</summary>
    public string ExpectedText { get; init; } = "";

    /// <summary>The expected state (expect … enabled / visible / ticked).</summary>
    public bool ExpectedFlag { get; init; }

    public override string ToString() => $"line {Line}: {Source}";
}
