using Velloria.Engine.Routines;

namespace Velloria.Engine.Platform;

/// <summary>
/// An address on its way to the system (<see cref="Hosting.EngineContext.OpenUrl"/>): done once the system
/// has answered, <see cref="Opened"/> then saying whether something opened it. Routines can wait on it.
/// </summary>
public sealed class UrlOpening : IWaitObject
{
    private readonly Task<bool>? _answer;
    private readonly bool _known;

    internal UrlOpening(string address, Task<bool> answer)
    {
        Address = address;
        _answer = answer;
    }

    internal UrlOpening(string address, bool opened)
    {
        Address = address;
        _known = opened;
    }

    /// <summary>The address as it was asked for.</summary>
    public string Address { get; }

    public bool IsDone => _answer is null || _answer.IsCompleted;

    /// <summary>True when the system took the address (false while not done, and when it failed or was refused).</summary>
    public bool Opened => _answer is null ? _known : _answer.IsCompletedSuccessfully && _answer.Result;
}
