/*
 * Checks that ConfigItem rows end up in the right properties of their table classes. Each test
 * creates an engine, puts row text into it, lets TableManager load the table, then reads records
 * by key and looks at the logged errors. The engine has to come first, because
 * TableManager.Instance belongs to the running engine. One test runs through a catalogue of
 * classes and columns; the others cover the row key and unreadable cells.
 */
using System.Globalization;
using System.Reflection;
using Velloria.App.Scenes;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.Tables;

public class TableCatalogueTests
{
    /// <summary>
    /// Column names stand in the order in which each class declares them, because the test compares
    /// them in sequence. A column added, renamed or moved in a table class has to be changed here
    /// too.
    /// </summary>
    public static readonly TheoryData<string, string[]> Catalogue = new()
    {
        { "LanguageStringTable", ["ID", "Content"] },
        { "UILoadTable", ["ID", "Name", "MutexType", "ResourceID", "AudioResourceID", "IsCloseMainCamera"] },
        { "ResourceTable", ["ID", "Name", "Path", "Type"] },
        { "ServerListTable", ["ServerID", "Addr", "Interface", "ServerGroup"] },
        { "FlowerGENE", ["ID", "Name", "Type", "Content"] },
        { "ShopTable", ["ID", "Type", "Icon", "Descript", "CountryID", "Price", "InfoNumber", "Name", "ZOL", "Summary", "ProductID", "Unit"] },
        { "ProblemTable", ["ID", "Title", "Content"] },
        { "SceneTable", ["ID", "Name", "ObjectsList", "AudioResourceID"] },
    };


    /// <summary>
    /// Gives every column a distinct value and reads each property back, so a column missing from a
    /// class's declaration, or a setter wired to the wrong property, shows up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_column_fills_its_own_property(string className, string[] columns)
    {
        using var engine = TableKit.Engine();
        var info = TableClassRegistry.Find(className)!;
        var type = info.Create().GetType();
        Assert.Equal(className, type.Name);
        Assert.Equal(columns, info.Columns.Select(c => c.Name));
        // Reflection promises no useful order, so both sides are sorted. Every public instance
        // property, inherited ones included, must be a column: a helper property on a table class
        // would fail here.
        Assert.Equal(
            columns.Order(),
            type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name).Order());

        // The class itself names its key column, which is ServerID for ServerListTable. That cell
        // gets 42, the key selected below.
        var key = info.Create().GetKey1();
        var cells = new Dictionary<string, string>();
        for (var i = 0; i < columns.Length; i++)
        {
            var property = type.GetProperty(columns[i])!;
            // The index makes the values differ, so swapped setters show up: at index 2 an int
            // cell gets 102, a float cell 2.5, a scene list "3:name=n2" and a string "text 2".
            cells[columns[i]] =
                columns[i] == key ? "42" :
                property.PropertyType == typeof(int) ? (100 + i).ToString(CultureInfo.InvariantCulture) :
                property.PropertyType == typeof(float) ? (i + 0.5).ToString(CultureInfo.InvariantCulture) :
                property.PropertyType == typeof(SceneObjectsList) ? "3:name=n" + i :
                "text " + i;
        }

        // Cell text goes between the quotes unescaped, so the values made above must hold no
        // quotes, ampersands or angle brackets.
        TableKit.PutTable(engine, className, "<ConfigItem " + string.Join(" ", cells.Select(c => c.Key + "=\"" + c.Value + "\"")) + " />");
        TableManager.Instance.RegisterTable(info.Create(), "Config/Table/" + className, className);

        var record = TableManager.Instance.Select(className, 42);
        Assert.NotNull(record);
        foreach (var (column, text) in cells)
        {
            var value = type.GetProperty(column)!.GetValue(record);
            // Turns each value back into its cell's text, with the same culture that wrote it. A
            // property of a type not listed gives null and fails the comparison, so a new column
            // type needs a case here and above.
            var shown = value switch
            {
                float f => f.ToString(CultureInfo.InvariantCulture),
                int n => n.ToString(CultureInfo.InvariantCulture),
                SceneObjectsList list => list[0]!.templetID + ":name=" + list[0]!.Name,
                _ => value as string,
            };
            Assert.True(text == shown, $"{className}.{column}: expected {text}, got {shown}");
        }

        Assert.Empty(TableKit.Errors(engine));
    }

    [Fact]
    public void Server_rows_are_keyed_by_ServerID_and_a_row_without_one_ends_the_table()
    {
        using var engine = TableKit.Engine();
        // The first row answers to its ServerID, 3, and not to its ID, 99. The second row has no
        // ServerID, so loading stops there and row 5 is lost although its own key is good.
        TableKit.Load<ServerListTable>(engine, """
            <ConfigItem ServerID="3" ID="99" Addr="https://a.example/" Interface="api/code" ServerGroup="0" />
            <ConfigItem ID="4" Addr="https://b.example/" />
            <ConfigItem ServerID="5" />
            """);

        Assert.Equal("api/code", TableManager.Instance.Select<ServerListTable>(3)?.Interface);
        Assert.Null(TableManager.Instance.Select<ServerListTable>(99));
        Assert.Null(TableManager.Instance.Select<ServerListTable>(5));
        // ID is no column of this class, yet the row's dictionary keeps it.
        Assert.Equal("99", TableManager.Instance.GetTableDictionary("ServerListTable", 3)!["ID"]);
        // Ending the table logs one error in all, not one for each row lost.
        Assert.StartsWith("ServerListTable | Key1 | ServerID | Key2 | ServerID Key = 3 { ", Assert.Single(TableKit.Errors(engine)));
    }

    [Fact]
    public void Scene_objects_are_read_from_the_cell_and_an_unreadable_cell_leaves_the_row_without_a_list()
    {
        using var engine = TableKit.Engine();
        // The empty entry between the two semicolons of row 1 is skipped. In row 2 the entry "7"
        // has no colon, which costs the whole list, the sound entry before it included; in row 3
        // the id "x" has no digit.
        TableKit.Load<SceneTable>(engine, """
            <ConfigItem ID="1" Name="Garden" ObjectsList="12:name=Tree|p=1,2,3;;7:S=2,2,2" AudioResourceID="4" />
            <ConfigItem ID="2" Name="Broken" ObjectsList="12:name=Tree;7" AudioResourceID="5" />
            <ConfigItem ID="3" Name="NoDigits" ObjectsList="x:name=Tree" />
            """);

        var garden = TableManager.Instance.Select<SceneTable>(1)!;
        Assert.Equal(2, garden.ObjectsList!.Count);
        Assert.Equal((12, "Tree", new System.Numerics.Vector3(1, 2, 3)), (garden.ObjectsList[0]!.templetID, garden.ObjectsList[0]!.Name, garden.ObjectsList[0]!.Position));
        Assert.Equal((7, "", new System.Numerics.Vector3(2, 2, 2)), (garden.ObjectsList[1]!.templetID, garden.ObjectsList[1]!.Name, garden.ObjectsList[1]!.Scale));

        var broken = TableManager.Instance.Select<SceneTable>(2)!;
        Assert.Null(broken.ObjectsList);
        // The failure stays within its cell: AudioResourceID, which comes after the bad cell, is
        // still filled.
        Assert.Equal(("Broken", 5), (broken.Name, broken.AudioResourceID));
        Assert.Null(TableManager.Instance.Select<SceneTable>(3)!.ObjectsList);

        var errors = TableKit.Errors(engine);
        // Each unreadable cell logs one error, in row order, with its property name and full text.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("SceneTable |属性名| ObjectsList |属性值| 12:name=Tree;7 |异常| ", errors[0]);
        Assert.StartsWith("SceneTable |属性名| ObjectsList |属性值| x:name=Tree |异常| ", errors[1]);
    }
}
