namespace Velloria.App.Roses;

/// <summary>A seed in the bag.</summary>
public sealed class FlowerSeed
{
    public int ID;
    public int ResID;
    public int Worth;
}
