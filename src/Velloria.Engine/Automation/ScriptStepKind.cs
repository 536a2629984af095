namespace Velloria.Engine.Automation;

/// <summary>What a script step does.</summary>
public enum ScriptStepKind
{
    /// <summary>Moves the pointer to an object, presses and releases there.</summary>
    Click,

    /// <summary>Types a text into the focused input.</summary>
    Type,

    /// <summary>Types the part of an object's text that a pattern picks out.</summary>
    TypeFrom,

    /// <summary>Presses and releases one key.</summary>
    Key,

    /// <summary>Lets real time (of the engine clock) pass while frames keep running.</summary>
    Wait,

    /// <summary>Lets a number of frames run.</summary>
    Frames,

    /// <summary>Writes the next drawn frame to a picture file.</summary>
    Screenshot,

    /// <summary>Checks a property of an object.</summary>
    Expect,

    /// <summary>Holds the script until a property of an object has a value, for at most a number of seconds.</summary>
    Until,

    /// <summary>Presses at an object, moves the pointer by a distance while held, and releases.</summary>
    Drag,

    /// <summary>Turns the mouse wheel over an object.</summary>
    Wheel,

    /// <summary>Asks the host to open a screen by name (screens that no control opens).</summary>
    Open,
}
