namespace Velloria.Engine.Automation;

/// <summary>The properties an <c>expect</c> step can check.</summary>
public enum ExpectProperty
{
    /// <summary>The text of a label, or the value of an input, on the object.</summary>
    Text,

    /// <summary>Whether the button, input or toggle on the object takes input.</summary>
    Enabled,

    /// <summary>Whether the object is shown: active in the hierarchy, and its element (if any) enabled.</summary>
    Visible,

    /// <summary>A button's tick or a toggle's on state.</summary>
    Ticked,

    /// <summary>The text a label shows: its text in the user's language.</summary>
    Shown,
}
