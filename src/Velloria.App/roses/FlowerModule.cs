namespace Velloria.App.Roses;

/// <summary>The rose module: the current rose and the actions on roses.</summary>
public sealed class FlowerModule : GameModule
{
    private static FlowerModule? _instance;

    public static FlowerModule Instance => _instance ??= new FlowerModule();

    public override GameModule Init()
    {
        return Instance;
    }

    internal static void Reset() => _instance = null;
}
