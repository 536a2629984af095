/*
 * Pins down how a query picks one raw row from a dictionary keyed by integer row key. Where turns
 * the wanted values into a row key, then checks the found row's own columns before handing it
 * back. The rows are static and compared by reference, while the query under construction lives in
 * a slot of the engine session, so an engine must exist before Select is called.
 */
using Velloria.App.Tables;
using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.Tables;

public sealed class TableQueryTests : IDisposable
{
    private static readonly Dictionary<string, string> Five = new() { ["ID"] = "5" };
    private static readonly Dictionary<string, string> Mislabelled = new() { ["ID"] = "6" };
    private static readonly Dictionary<string, string> Pair = new() { ["A"] = "3", ["B"] = "7" };

    /// <summary>
    /// Key 8 holds ID 6, so finding the key is not enough. 30007 is 3 × 10000 + 7, and 40007 has no
    /// A, so a search for A = 4, B = 7 reaches a row that cannot confirm it.
    /// </summary>
    private static readonly Dictionary<int, Dictionary<string, string>> Rows = new()
    {
        [5] = Five,
        [8] = Mislabelled,
        [30007] = Pair,
        [40007] = new() { ["B"] = "7" },
    };

    // The query slot of this test's own session, empty at first.
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EqualTo_finds_the_stored_row_only_when_its_key_column_holds_the_value()
    {
        Assert.Same(Five, TableQuery.Select().From(Rows).Where("ID", 5, Condition.EqualTo));
        Assert.Empty(TableQuery.Select().From(Rows).Where("ID", 8, Condition.EqualTo)!);
        Assert.Empty(TableQuery.Select().From(Rows).Where("Other", 5, Condition.EqualTo)!);
        Assert.Empty(TableQuery.Select().From(Rows).Where("ID", 9, Condition.EqualTo)!);

        Assert.Same(Pair, TableQuery.Select().From(Rows).Where("A", 3, "B", 7, Condition.EqualTo));
        Assert.Empty(TableQuery.Select().From(Rows).Where("A", 4, "B", 7, Condition.EqualTo));
        Assert.Empty(TableQuery.Select().From(Rows).Where("A", 3, "C", 7, Condition.EqualTo));
    }

    [Theory]
    [InlineData(Condition.NotEqual)]
    [InlineData(Condition.GreaterThan)]
    [InlineData(Condition.LessThan)]
    public void Other_conditions_find_nothing(Condition condition)
    {
        // An unsupported condition gives null with one key but an empty row with two.
        Assert.Null(TableQuery.Select().From(Rows).Where("ID", 5, condition));
        Assert.Empty(TableQuery.Select().From(Rows).Where("A", 3, "B", 7, condition));
    }

    [Fact]
    public void From_works_on_the_most_recently_created_query()
    {
        var older = TableQuery.Select();
        var newest = TableQuery.Select();

        // The second Select replaced the slot, so From fills newest even when called through
        // older.
        Assert.Same(newest, older.From(Rows));
        Assert.Same(Rows, newest.table);
        Assert.Null(older.table);
    }
}
