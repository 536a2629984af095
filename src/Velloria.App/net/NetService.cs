namespace Velloria.App.Net;

/// <summary>The HTTP message transport.</summary>
public sealed class NetService
{
    private static NetService? _instance;

    public static NetService Instance => _instance ??= new NetService();

    /// <summary>Per-frame hook; requests run as tasks, so there is nothing to do here.</summary>
    public void Update() { }

    /// <summary>Close hook at shutdown; nothing stays open between requests.</summary>
    public void Close() { }

    internal static void Reset() => _instance = null;
}
