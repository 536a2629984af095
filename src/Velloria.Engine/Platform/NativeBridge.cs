namespace Velloria.Engine.Platform;

/// <summary>
/// The bridge to the platform's own classes, reached by their fully qualified names: the app opens a
/// class, reads its static fields and calls its static methods by name. On the desktop the classes
/// are .NET types registered under a name; the engine registers its player class
/// (<see cref="PlayerClassName"/>, whose static field "currentActivity" is the running program).
/// Every failure (an unknown class, a missing method or field, an error inside the method) raises a
/// <see cref="NativeBridgeException"/>.
/// </summary>
public sealed class NativeBridge
{
    /// <summary>The engine's player class.</summary>
    public const string PlayerClassName = "org.velloria.engine.Player";

    private readonly Dictionary<string, Type> _classes = new(StringComparer.Ordinal);

    public NativeBridge(NativeActivity activity)
    {
        Activity = activity;
        Register(PlayerClassName, typeof(NativePlayer));
        NativePlayer.currentActivity = activity;
    }

    /// <summary>The running program as the platform's classes see it.</summary>
    public NativeActivity Activity { get; }

    /// <summary>Makes the static members of <paramref name="type"/> reachable as the class <paramref name="className"/>.</summary>
    public void Register(string className, Type type) => _classes[className] = type;

    /// <summary>Opens the class of that name.</summary>
    public NativeClass FindClass(string className)
    {
        if (string.IsNullOrEmpty(className) || !_classes.TryGetValue(className, out var type))
            throw new NativeBridgeException("Class not found: \"" + className + "\"");
        if (type == typeof(NativePlayer)) NativePlayer.currentActivity = Activity;
        return new NativeClass(className, type);
    }

    /// <summary>The player class's static state: the running program.</summary>
    private static class NativePlayer
    {
#pragma warning disable CA2211 // read by name through the bridge, as platform classes are
        // Set by FindClass and read right after on the same thread; engines on other threads have their own.
        [ThreadStatic]
        public static NativeActivity? currentActivity;
#pragma warning restore CA2211
    }
}
