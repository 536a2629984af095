namespace Velloria.App.Roses;

/// <summary>
/// Bases of the gene kinds: a gene index sent by the server plus its kind's base is the row id in
/// the gene table. The stamen row is taken from the petal shape index (the server's own stamen
/// shape is not used), so the stamen always matches the petals.
/// </summary>
public static class Gene
{
    public const int stamenShape = 100;
    public const int stamenColor = 200;
    public const int petalShape = 1000;
    public const int petalColor = 1300;
    public const int scapeShape = 2000;
    public const int leafShape = 3200;
}
