/*
 * Checks the loading of the tables named in a configuration list, from the list's text to the
 * completion callback. Each test creates an engine first, because TableManager.Instance and the
 * log belong to its session, then puts the list and table texts in memory and calls
 * RegistAllTable. A table that fails costs only itself and one log entry, whereas a list that
 * cannot be read throws and the callback is not run.
 */
using Velloria.App.Tables;
using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.Tables;

public class TableRegisterTests
{
    /// <summary>
    /// Matched character for character; the resource path, a separator and the error's own text
    /// follow it in the log.
    /// </summary>
    private const string Prefix = "加载配表报错 ： ";


    /// <summary>A table class that exists but whose text is nowhere among the resources.</summary>
    private sealed class MissingTextTable : TableBase;

    [Fact]
    public void Failing_tables_are_logged_and_skipped_and_completion_is_still_reported_before_returning()
    {
        using var engine = TableKit.Engine();
        // Registering the class without putting a text makes the resource lookup the step that
        // fails.
        TableClassRegistry.Register(new TableClassInfo("MissingTextTable", () => new MissingTextTable(), []));
        TableKit.PutTable(engine, "ShopTable", "<ConfigItem ID=\"1\" Type=\"1\"/>");
        // The tag is left open, so the wrapped text is malformed XML.
        TableKit.PutTable(engine, "ProblemTable", "<ConfigItem ID=\"1\" Title=\"q\"");
        TableKit.PutTable(engine, "LanguageStringTable", "<ConfigItem ID=\"14\" Content=\"OK\"/>");
        // Resource elements count at any depth. The one without a Name becomes the bare path
        // "Config/Table/" and fails, while the repeated ShopTable adds neither an error nor a
        // second entry.
        TableKit.PutList(engine, """
            <TableConfig>
              <Resource Name="NoSuchTable"/>
              <Resource Name="ShopTable"/>
              <Resource Name="MissingTextTable"/>
              <Resource Name="ProblemTable"/>
              <Group><Inner><Resource Name="LanguageStringTable"/></Inner></Group>
              <Resource/>
              <Resource Name="ShopTable"/>
            </TableConfig>
            """);
        var calls = new List<bool>();

        TableRegister.RegistAllTable(calls.Add);

        // Checked straight after the call: completion came once, synchronously, and as true
        // despite four failures.
        Assert.Equal(new[] { true }, calls);
        var errors = TableKit.Errors(engine);
        Assert.Equal(4, errors.Count);
        Assert.StartsWith(Prefix + "Config/Table/NoSuchTable  |  ", errors[0]);
        Assert.StartsWith(Prefix + "Config/Table/MissingTextTable  |  ", errors[1]);
        Assert.StartsWith(Prefix + "Config/Table/ProblemTable  |  ", errors[2]);
        Assert.StartsWith(Prefix + "Config/Table/  |  ", errors[3]);
        // The separator is 5 characters long, so anything beyond it is the exception's message.
        Assert.All(errors, e => Assert.True(e.Length > e.IndexOf("  |  ", StringComparison.Ordinal) + 5, "the error's own text follows: " + e));

        var manager = TableManager.Instance;
        Assert.Equal(new[] { "ShopTable", "LanguageStringTable" }, manager.dicConfigData.Keys);
        Assert.Equal("OK", manager.Select<LanguageStringTable>(14)?.Content);
        Assert.Equal("Config/Table/ShopTable", manager.dicConfigData["ShopTable"].SourcePath);
        Assert.Equal("ShopTable", manager.dicConfigData["ShopTable"].TableName);
    }

    [Fact]
    public void An_empty_list_reports_success_at_once_with_no_tables()
    {
        using var engine = TableKit.Engine();
        // Only Resource elements name tables, so this Table element leaves the list empty.
        TableKit.PutList(engine, "<TableConfig><Table Name=\"ShopTable\"/></TableConfig>");
        var calls = new List<bool>();

        TableRegister.RegistAllTable(calls.Add);

        Assert.Equal(new[] { true }, calls);
        Assert.Empty(TableManager.Instance.dicConfigData);
        Assert.Empty(TableKit.Errors(engine));
    }

    [Fact]
    public void A_malformed_list_stops_registration_without_completion()
    {
        using var engine = TableKit.Engine();
        TableKit.PutList(engine, "<TableConfig><Resource Name=\"ShopTable\"></TableConfig>");
        var called = false;

        Assert.ThrowsAny<System.Xml.XmlException>(() => TableRegister.RegistAllTable(_ => called = true));

        Assert.False(called);
        Assert.Empty(TableManager.Instance.dicConfigData);
    }

    [Fact]
    public void A_missing_list_stops_registration_without_completion()
    {
        // An empty program directory leaves no list on disk to be found.
        var emptyProgramDir = Path.Combine(Path.GetTempPath(), "velloria-noassets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(emptyProgramDir);
        try
        {
            // Declared inside the try so that the engine is disposed before the directory is
            // deleted.
            using var engine = TableKit.Engine(emptyProgramDir);
            var called = false;

            var error = Assert.Throws<InvalidOperationException>(() => TableRegister.RegistAllTable(_ => called = true));

            Assert.Contains("Config/TableConfig", error.Message);
            Assert.False(called);
        }
        finally
        {
            Directory.Delete(emptyProgramDir, recursive: true);
        }
    }
}
