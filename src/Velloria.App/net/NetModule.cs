namespace Velloria.App.Net;

/// <summary>The network module: routes requests to their servers and answers to their handlers.</summary>
public sealed class NetModule : GameModule
{
    private static NetModule? _instance;

    public static NetModule Instance => _instance ??= new NetModule();

    public override GameModule Init()
    {
        _ = NetService.Instance;
        return Instance;
    }

    internal static void Reset() => _instance = null;
}
