using System;
using System.Collections.Generic;
using System.Globalization;
using System.Xml;
using Velloria.App.Diag;
using Velloria.Engine.Hosting;

namespace Velloria.App.Tables;

/// <summary>
/// Base of every table class. A table class is both the table and the record type of its rows:
/// the registered object holds the rows, both raw (column name → cell text) and as records of the
/// same class whose properties hold that row's values.
/// </summary>
public abstract class TableBase
{
    /// <summary>Row keys of two-key tables: first key × this + second key.</summary>
    internal const int SecondKeyFactor = 10000;

    /// <summary>The table's class name as written in the table list; rows are made by this name.</summary>
    public string TableName = string.Empty;

    /// <summary>Path of the table's XML text among the built-in resources.</summary>
    public string SourcePath = string.Empty;

    /// <summary>Raw rows by row key.</summary>
    public readonly Dictionary<int, Dictionary<string, string>> tableDictionary = new();

    /// <summary>Row records by row key.</summary>
    public readonly Dictionary<int, TableBase> allTableInstanceDic = new();

    /// <summary>Row records in the order of the rows in the XML text.</summary>
    internal readonly List<TableBase> orderedRecords = new();

    public virtual void Release()
    {
    }

    public virtual void Destory()
    {
    }

    /// <summary>Name of the first key column.</summary>
    public virtual string GetKey1() => "ID";

    /// <summary>Name of the second key column; equal to the first for a single-key table.</summary>
    public virtual string GetKey2() => "ID";

    /// <summary>
    /// Reads the table's text from the built-in resources and parses it. A missing resource or
    /// XML that does not parse throws to the caller.
    /// </summary>
    public void Loaded()
    {
        var asset = EngineContext.Running.Resources.LoadText(SourcePath)
            ?? throw new InvalidOperationException("no text resource at \"" + SourcePath + "\"");
        loadFileContent(asset.Text);
    }

    /// <summary>The row key of raw row values: the first key, or first × 10000 + second for two keys.</summary>
    internal static int RowKey(int key1, int key2) => unchecked((key1 * SecondKeyFactor) + key2);

    private void loadFileContent(string text)
    {
        var document = new XmlDocument();
        document.LoadXml(text);
        analysisXml(document);
    }

    /// <summary>
    /// Turns every ConfigItem element into a raw row and a record. The first row that cannot be
    /// keyed or made ends the reading: the rows before it stay, it and the rest are dropped, and
    /// one error is logged.
    /// </summary>
    private void analysisXml(XmlDocument document)
    {
        var root = document.DocumentElement;
        if (root is null) return;

        var key1Name = GetKey1();
        var key2Name = GetKey2();
        var twoKeys = key1Name != key2Name;
        var recordClass = TableClassRegistry.Find(TableName);
        var key1Value = 0;
        try
        {
            foreach (XmlElement item in root.GetElementsByTagName("ConfigItem"))
            {
                var row = new Dictionary<string, string>(item.Attributes.Count, StringComparer.Ordinal);
                foreach (XmlAttribute attribute in item.Attributes) row[attribute.Name] = attribute.Value;

                key1Value = ParseKey(row, key1Name);
                var rowKey = twoKeys ? RowKey(key1Value, ParseKey(row, key2Name)) : key1Value;
                if (tableDictionary.ContainsKey(rowKey))
                    throw new InvalidOperationException("a row with key " + rowKey.ToString(CultureInfo.InvariantCulture) + " is already present");

                var record = recordClass?.Create()
                    ?? throw new InvalidOperationException("no table class is named \"" + TableName + "\"");
                processSelectResult(record, row, recordClass.Columns);

                tableDictionary.Add(rowKey, row);
                allTableInstanceDic.Add(rowKey, record);
                orderedRecords.Add(record);
            }
        }
        catch (Exception e)
        {
            GameDebug.LogError(TableName + " | Key1 | " + key1Name + " | Key2 | " + key2Name
                + " Key = " + key1Value.ToString(CultureInfo.InvariantCulture) + " { " + e.Message + " }");
        }
    }

    private static int ParseKey(Dictionary<string, string> row, string column)
    {
        if (!row.TryGetValue(column, out var text)) throw new FormatException("the row has no key column \"" + column + "\"");
        return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Fills a record from a raw row, column by column. A cell that does not convert is logged and
    /// its property keeps its default; the row stays.
    /// </summary>
    private void processSelectResult(TableBase record, Dictionary<string, string> row, IReadOnlyList<TableColumn> columns)
    {
        foreach (var column in columns)
        {
            if (!row.TryGetValue(column.Name, out var text)) continue;
            try
            {
                column.Assign(record, text);
            }
            catch (Exception e)
            {
                GameDebug.LogError(TableName + " |属性名| " + column.Name + " |属性值| " + text + " |异常| " + e.Message);
            }
        }
    }
}
