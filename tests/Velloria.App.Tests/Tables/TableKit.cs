using System.Text;
using Velloria.App.Diag;
using Velloria.App.Scenes;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;
using Velloria.Engine.Logging;

namespace Velloria.App.Tests.Tables;

/// <summary>Set-up and in-memory fixtures shared by the table tests.</summary>
internal static class TableKit
{
    /// <summary>
    /// A test engine whose session's table services are in their first-use state (every session's are), with
    /// logging switched on so failures can be seen.
    /// </summary>
    public static TestEngine Engine(string? programDir = null) => new(programDir: programDir, debugLog: true);

    public static void PutTable(TestEngine engine, string name, string rowsXml) =>
        engine.Context.Resources.Put("Config/Table/" + name, name + ".xml",
            Encoding.UTF8.GetBytes("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Config>" + rowsXml + "</Config>"));

    public static void PutList(TestEngine engine, string xml) =>
        engine.Context.Resources.Put("Config/TableConfig", "TableConfig.xml", Encoding.UTF8.GetBytes(xml));

    /// <summary>Registers a table from an in-memory text under its class name.</summary>
    public static T Load<T>(TestEngine engine, string rowsXml) where T : TableBase, new()
    {
        var name = typeof(T).Name;
        PutTable(engine, name, rowsXml);
        var table = new T();
        TableManager.Instance.RegisterTable(table, "Config/Table/" + name, name);
        return table;
    }

    public static List<string> Errors(TestEngine engine) =>
        engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
}

/// <summary>A two-key table for the paths no shipped table uses: rows keyed by A × 10000 + B.</summary>
public sealed class PairTable : TableBase
{
    public int A { get; set; }

    public int B { get; set; }

    public string? Label { get; set; }

    public static void RegisterClass() =>
        TableClassRegistry.Register(new TableClassInfo(nameof(PairTable), () => new PairTable(),
        [
            TableColumn.Int<PairTable>("A", (r, v) => r.A = v),
            TableColumn.Int<PairTable>("B", (r, v) => r.B = v),
            TableColumn.String<PairTable>("Label", (r, v) => r.Label = v),
        ]));

    public override string GetKey1() => "A";

    public override string GetKey2() => "B";
}
