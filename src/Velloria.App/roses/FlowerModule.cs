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

    /// <summary>Shows the first rose of the account on the stage. Roses are not drawn yet: this only says so.</summary>
    public void ShowDefaultFlower()
    {
        var count = AppUser.Instance.mAccountData?.roseList?.Count ?? 0;
        GameDebug.Log("Default rose requested (" + count + " rose(s) in the account); roses are not drawn yet");
    }

    internal static void Reset() => _instance = null;
}
