using System.Globalization;

namespace Velloria.Server.Tables;

/// <summary>
/// The gene indexes the app's gene table ships, per kind. The app derives the stamen row from the
/// petal shape index (100 + index), so only petal shapes that also have their stamen row are usable.
/// </summary>
internal sealed class GeneCatalogue
{
    private readonly Dictionary<GeneKind, int[]> indexes;

    private GeneCatalogue(Dictionary<GeneKind, int[]> indexes) => this.indexes = indexes;

    /// <summary>Usable indexes of a kind, ascending; never empty.</summary>
    public IReadOnlyList<int> Indexes(GeneKind kind) => indexes[kind];

    public static GeneCatalogue Load(string path)
    {
        if (!File.Exists(path))
            throw new InvalidOperationException($"The gene table {path} does not exist; new roses draw their genes from it.");
        var found = GeneKind.All.ToDictionary(k => k, _ => new SortedSet<int>());
        foreach (var row in ConfigTableReader.ReadRows(path))
        {
            var kind = GeneKind.All.FirstOrDefault(k => k.Type == ConfigTableReader.Text(row, "Type"));
            if (kind is null || !int.TryParse(ConfigTableReader.Text(row, "ID"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                continue;
            if (id - kind.Base >= 1)
                found[kind].Add(id - kind.Base);
        }
        found[GeneKind.PetalShape].IntersectWith(found[GeneKind.StamenShape]);
        found[GeneKind.StamenShape].IntersectWith(found[GeneKind.PetalShape]);
        var empty = found.Where(pair => pair.Value.Count == 0).Select(pair => pair.Key.Type).ToList();
        if (empty.Count > 0)
            throw new InvalidOperationException($"The gene table {path} has no usable rows for: {string.Join(", ", empty)}.");
        return new GeneCatalogue(found.ToDictionary(pair => pair.Key, pair => pair.Value.ToArray()));
    }
}
