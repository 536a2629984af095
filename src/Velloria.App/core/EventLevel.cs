namespace Velloria.App.Core;

/// <summary>What a service made of an event.</summary>
public enum EventLevel
{
    /// <summary>Go on with the next service.</summary>
    Normal = 0,

    /// <summary>The event is consumed; no later service sees it.</summary>
    Break = 1,
}
