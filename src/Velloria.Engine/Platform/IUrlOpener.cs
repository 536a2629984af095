namespace Velloria.Engine.Platform;

/// <summary>
/// Hands an address to the system: a web page to the browser, a <c>mailto:</c> address to the mail
/// program. Called off the main thread; it may wait a little for the system's answer.
/// </summary>
public interface IUrlOpener
{
    /// <summary>True when the system took the address; false when nothing could open it.</summary>
    bool Open(Uri address);
}
