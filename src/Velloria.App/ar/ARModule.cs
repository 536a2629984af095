namespace Velloria.App.Ar;

/// <summary>The AR module.</summary>
public sealed class ARModule : GameModule
{
    private static ARModule? _instance;

    public static ARModule Instance => _instance ??= new ARModule();

    public override GameModule Init()
    {
        return Instance;
    }

    internal static void Reset() => _instance = null;
}
