/*
 * Covers how TableManager turns a table's XML into raw string rows and typed records, and how
 * lookups read them back. Most tests go through TableKit.Load, which stores the text under the
 * class name, registers a new table and returns it; the rest call RegisterTable directly to
 * control the path, name or bytes. Failures come in three sizes: a bad cell loses one value, a bad
 * key ends the table but keeps the earlier rows, and an unreadable text throws and registers
 * nothing. The manager and the log are per session, so the engine comes first.
 */
using System.Globalization;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.Tables;

public class TableStoreTests
{

    [Fact]
    public void Rows_become_raw_rows_and_typed_records_in_text_order_whatever_the_culture()
    {
        using var engine = TableKit.Engine();
        var culture = CultureInfo.CurrentCulture;
        // German uses the comma for decimals and the point for grouping, so culture-bound parsing
        // would read "12.5" as 125.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // Rows are found inside Group and inside another ConfigItem, in document order. Keys
            // tolerate spaces and a sign (" 1 " is 1, "+3" is 3), while string cells keep their
            // padding.
            TableKit.Load<ShopTable>(engine, """
                <ConfigItem ID="5" Type="2" Price="12.5" ZOL="-0.25" Icon="Shop/seed" Extra="only raw" />
                <Group><ConfigItem ID=" 1 " Name="  padded  " /></Group>
                <ConfigItem ID="+3" Type="3"><ConfigItem ID="4" /></ConfigItem>
                """);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var manager = TableManager.Instance;
        Assert.Equal(new[] { 5, 1, 3, 4 }, manager.GetTable<ShopTable>().Select(r => r.ID));
        Assert.Equal(new[] { 5, 1, 3, 4 }, manager.GetTable("ShopTable").Cast<ShopTable>().Select(r => r.ID));

        var five = manager.Select<ShopTable>(5)!;
        Assert.Same(five, manager.Select("ShopTable", 5));
        Assert.Equal((2, 12.5f, -0.25f, "Shop/seed"), (five.Type, five.Price, five.ZOL, five.Icon));
        // An absent attribute leaves the default and logs nothing, unlike an empty one.
        Assert.Null(five.Name);
        Assert.Equal(0, five.CountryID);
        Assert.Equal("  padded  ", manager.Select<ShopTable>(1)!.Name);
        Assert.Equal(3, manager.Select<ShopTable>(3)!.Type);

        // The raw row keeps every attribute as text, including Extra, which has no typed column.
        var raw = manager.GetTableDictionary("ShopTable", 5)!;
        Assert.Equal("only raw", raw["Extra"]);
        Assert.Equal("12.5", raw["Price"]);
        Assert.Empty(TableKit.Errors(engine));
    }

    [Fact]
    public void Lookups_of_absent_rows_and_unregistered_tables_give_nothing()
    {
        using var engine = TableKit.Engine();
        TableKit.Load<ShopTable>(engine, "<ConfigItem ID=\"1\"/>");
        var manager = TableManager.Instance;

        Assert.Null(manager.Select<ShopTable>(5));
        // A registered table without the row gives an empty dictionary; an unregistered table
        // gives null.
        Assert.Empty(manager.GetTableDictionary("ShopTable", 5)!);
        Assert.Null(manager.Select<ProblemTable>(1));
        Assert.Null(manager.Select<ProblemTable>(1, 2));
        Assert.Empty(manager.GetTable<ProblemTable>());
        Assert.Empty(manager.GetTable("ProblemTable"));
        Assert.Null(manager.Select("ProblemTable", 1));
        Assert.Null(manager.GetTableDictionary("ProblemTable", 1));
        Assert.Null(manager.GetTableDictionary("ProblemTable", 1, 2));
    }

    /// <summary>
    /// The logged key is the last one that converted: the duplicate row gets as far as its own 2,
    /// while "abc" and the missing ID still show the 4 of the row before.
    /// </summary>
    [Theory]
    [InlineData("<ConfigItem ID=\"2\" Type=\"9\"/>", "2", "a row with key 2 is already present")]
    [InlineData("<ConfigItem ID=\"abc\"/>", "4", "'abc'")]
    [InlineData("<ConfigItem Type=\"1\"/>", "4", "\"ID\"")]
    public void The_first_row_that_cannot_be_keyed_ends_the_table_with_one_error(string failingRow, string loggedKey, string errorPart)
    {
        using var engine = TableKit.Engine();
        var table = TableKit.Load<ShopTable>(engine,
            "<ConfigItem ID=\"1\"/><ConfigItem ID=\"2\" Type=\"1\"/><ConfigItem ID=\"4\"/>" + failingRow + "<ConfigItem ID=\"7\"/>");

        var manager = TableManager.Instance;
        Assert.Same(table, manager.dicConfigData["ShopTable"]);
        // Row 7 is well formed but comes after the failure, so it is not read.
        Assert.Equal(new[] { 1, 2, 4 }, manager.GetTable<ShopTable>().Select(r => r.ID));
        Assert.Equal(new[] { 1, 2, 4 }, table.tableDictionary.Keys);
        // The first row with key 2 stays; the duplicate's Type 9 does not overwrite it.
        Assert.Equal(1, manager.Select<ShopTable>(2)!.Type);
        var error = Assert.Single(TableKit.Errors(engine));
        // A one-key table names the same column for both keys.
        Assert.StartsWith("ShopTable | Key1 | ID | Key2 | ID Key = " + loggedKey + " { ", error);
        Assert.EndsWith(" }", error);
        Assert.Contains(errorPart, error);
    }

    [Fact]
    public void A_key_before_any_good_row_is_logged_as_zero()
    {
        using var engine = TableKit.Engine();
        TableKit.Load<ShopTable>(engine, "<ConfigItem ID=\"x\"/><ConfigItem ID=\"1\"/>");

        Assert.Empty(TableManager.Instance.GetTable<ShopTable>());
        Assert.StartsWith("ShopTable | Key1 | ID | Key2 | ID Key = 0 { ", Assert.Single(TableKit.Errors(engine)));
    }

    [Fact]
    public void A_cell_that_does_not_convert_is_logged_and_leaves_its_property_at_the_default_while_the_row_stays()
    {
        using var engine = TableKit.Engine();
        // "1,5" is refused rather than read as 1.5 or 15, and an empty number is an error too.
        TableKit.Load<ShopTable>(engine, """<ConfigItem ID="1" Type="abc" Price="1,5" CountryID="" Name="kept" />""");

        var row = TableManager.Instance.Select<ShopTable>(1)!;
        Assert.Equal((0, 0f, 0, "kept"), (row.Type, row.Price, row.CountryID, row.Name));
        var errors = TableKit.Errors(engine);
        Assert.Equal(3, errors.Count);
        // The errors are searched for, not indexed, so their order is left open.
        Assert.Contains(errors, e => e.StartsWith("ShopTable |属性名| Type |属性值| abc |异常| ", StringComparison.Ordinal) && e.Contains("'abc'"));
        Assert.Contains(errors, e => e.StartsWith("ShopTable |属性名| Price |属性值| 1,5 |异常| ", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("ShopTable |属性名| CountryID |属性值|  |异常| ", StringComparison.Ordinal));
    }

    [Fact]
    public void Registering_a_second_table_of_a_class_loads_it_but_keeps_the_first()
    {
        using var engine = TableKit.Engine();
        var first = TableKit.Load<ShopTable>(engine, "<ConfigItem ID=\"1\" Name=\"first\"/>");
        var second = TableKit.Load<ShopTable>(engine, "<ConfigItem ID=\"1\" Name=\"second\"/>");

        Assert.Same(first, TableManager.Instance.dicConfigData["ShopTable"]);
        Assert.Equal("first", TableManager.Instance.Select<ShopTable>(1)!.Name);
        // The second table did read its own text; only its place in the manager was refused.
        Assert.Equal("second", ((ShopTable)second.allTableInstanceDic[1]).Name);
    }

    [Theory]
    [InlineData("<ConfigItem ID=\"1\"")]
    [InlineData("")]
    public void A_table_text_that_is_not_xml_fails_the_load_and_is_not_registered(string rows)
    {
        using var engine = TableKit.Engine();
        // Put directly because PutTable would wrap the empty case in a Config element and make it
        // valid XML.
        engine.Context.Resources.Put("Config/Table/ShopTable", "ShopTable.xml", System.Text.Encoding.UTF8.GetBytes(rows));

        Assert.ThrowsAny<System.Xml.XmlException>(() => TableManager.Instance.RegisterTable(new ShopTable(), "Config/Table/ShopTable", "ShopTable"));
        Assert.Empty(TableManager.Instance.dicConfigData);
    }

    [Fact]
    public void A_missing_table_text_fails_the_load_and_is_not_registered()
    {
        using var engine = TableKit.Engine();

        var error = Assert.Throws<InvalidOperationException>(() =>
            TableManager.Instance.RegisterTable(new ShopTable(), "Config/Table/NotThere", "ShopTable"));

        Assert.Contains("Config/Table/NotThere", error.Message);
        Assert.Empty(TableManager.Instance.dicConfigData);
    }

    [Fact]
    public void Two_key_rows_are_stored_under_first_times_10000_plus_second()
    {
        using var engine = TableKit.Engine();
        PairTable.RegisterClass();
        // The class must be registered before loading, since records are created through the
        // registry. The second row's key is 1 × 10000 + 20007 = 30007, the same as the first's, so
        // loading stops there and the third row is not stored.
        var table = TableKit.Load<PairTable>(engine, """
            <ConfigItem A="3" B="7" Label="three-seven" />
            <ConfigItem A="1" B="20007" Label="same key" />
            <ConfigItem A="3" B="8" Label="never read" />
            """);
        var manager = TableManager.Instance;

        Assert.Equal(new[] { 30007 }, table.tableDictionary.Keys);
        Assert.Equal("three-seven", manager.Select<PairTable>(3, 7)?.Label);
        // The combined key and the pair of keys lead to the same record.
        Assert.Same(manager.Select<PairTable>(3, 7), manager.Select("PairTable", 30007));
        Assert.Same(manager.Select<PairTable>(3, 7), manager.Select("PairTable", 3, 7));
        Assert.Equal("three-seven", manager.GetTableDictionary("PairTable", 3, 7)!["Label"]);
        Assert.Empty(manager.GetTableDictionary("PairTable", 3, 8)!);
        // The log shows the failing row's first key, 1, not the combined 30007.
        Assert.StartsWith("PairTable | Key1 | A | Key2 | B Key = 1 { ", Assert.Single(TableKit.Errors(engine)));
    }

    [Fact]
    public void Records_are_made_by_the_table_name_given_at_registration()
    {
        using var engine = TableKit.Engine();
        TableKit.PutTable(engine, "Odd", "<ConfigItem ID=\"1\" Title=\"t\" Name=\"n\"/>");

        // Three names take part: "Odd" locates the text, "ProblemTable" chooses the record class,
        // and the table object's own class, ShopTable, is the key it is stored under.
        TableManager.Instance.RegisterTable(new ShopTable(), "Config/Table/Odd", "ProblemTable");

        var stored = TableManager.Instance.dicConfigData["ShopTable"];
        Assert.Equal("t", Assert.IsType<ProblemTable>(stored.allTableInstanceDic[1]).Title);
        // The row exists, but it is a ProblemTable, so typed lookups for ShopTable pass over it.
        Assert.Null(TableManager.Instance.Select<ShopTable>(1));
        Assert.Empty(TableManager.Instance.GetTable<ShopTable>());
    }
}
