/*
 * Feeds GeneCatalogue.Load small handwritten tables and checks which variants it keeps. The first
 * test then breeds from the loaded catalogue to see that only those variants come out; the second
 * gives a table that must be rejected on loading.
 */
using Velloria.Server.Accounts;
using Velloria.Server.Tables;

namespace Velloria.Server.Tests;

/// <summary>Starter roses use only gene rows the app's table has, including the stamen row the app derives.</summary>
public sealed class GeneCatalogueTests
{
    [Fact]
    public void Petal_shapes_without_their_stamen_row_are_never_used()
    {
        // Petal rows 1001 to 1003 stand for variants 1 to 3, and variant 2 drops out because there
        // is no stamen row 102. Row 1300 would be petal colour 0 and is left out, and the unknown
        // kind is passed over without an error.
        var path = WriteTable("""
            <ConfigItem ID="101" Type="stamenShape"/> <ConfigItem ID="103" Type="stamenShape"/>
            <ConfigItem ID="1001" Type="petalShape"/> <ConfigItem ID="1002" Type="petalShape"/> <ConfigItem ID="1003" Type="petalShape"/>
            <ConfigItem ID="205" Type="stamenColor"/> <ConfigItem ID="1312" Type="petalColor"/>
            <ConfigItem ID="2004" Type="scapeShape"/> <ConfigItem ID="3202" Type="leafShape"/>
            <ConfigItem ID="1300" Type="petalColor"/> <ConfigItem ID="7" Type="unknownKind"/>
            """);
        var catalogue = GeneCatalogue.Load(path);

        Assert.Equal([1, 3], catalogue.Indexes(GeneKind.PetalShape));
        Assert.Equal([12], catalogue.Indexes(GeneKind.PetalColor));

        var breeder = new StarterRoseBreeder(catalogue, new Random(7));
        // Petal shape is the only gene with a choice here. The repeated draws make it very likely
        // that a wrongly kept variant 2 would show up.
        for (var i = 0; i < 200; i++)
        {
            var genes = breeder.Breed();
            Assert.Contains(genes.PetalShape, new[] { 1, 3 });
            Assert.Equal(genes.PetalShape, genes.StamenShape);
            Assert.Equal((5, 12, 4, 2), (genes.StamenColor, genes.PetalColor, genes.ScapeShape, genes.LeafShape));
        }
    }

    [Fact]
    public void A_table_without_a_usable_row_of_some_kind_stops_the_server_with_the_kind_named()
    {
        // The only petal is variant 1 and the only stamen belongs to variant 2, so no petal shape
        // is usable. Leaf shapes are missing altogether, and the message must name both kinds, not
        // just the first one found.
        var path = WriteTable("""<ConfigItem ID="1001" Type="petalShape"/> <ConfigItem ID="102" Type="stamenShape"/>""");
        var error = Assert.Throws<InvalidOperationException>(() => GeneCatalogue.Load(path));
        Assert.Contains("petalShape", error.Message);
        Assert.Contains("leafShape", error.Message);
    }

    private static string WriteTable(string rows)
    {
        // A new directory for each call keeps the tables apart while the file name stays the same.
        var path = Path.Combine(Directory.CreateTempSubdirectory("velloria-genes-").FullName, "FlowerGENE.xml");
        File.WriteAllText(path, $"<?xml version=\"1.0\" encoding=\"utf-8\"?><Config>{rows}</Config>");
        return path;
    }
}
