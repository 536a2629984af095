namespace Velloria.Engine.Input;

/// <summary>What the app may ask of the keyboard during a frame.</summary>
public interface IInputSource
{
    /// <summary>True when the key went down during the current frame.</summary>
    bool GetKeyDown(KeyCode key);

    /// <summary>True while the key is held.</summary>
    bool GetKey(KeyCode key);
}
