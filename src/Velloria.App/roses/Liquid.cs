namespace Velloria.App.Roses;

/// <summary>A bottle of feeding liquid in the bag.</summary>
public sealed class Liquid
{
    public int ID;
    public int ResID;
    public int Worth;
}
