using System;
using System.Collections.Generic;
using Velloria.App.Core;

namespace Velloria.App.Tables;

/// <summary>
/// The registry of loaded tables. Other code looks rows up by record type (or table name) and
/// integer key; every lookup is a map look-up by name, then by key.
/// </summary>
public sealed class TableManager
{
    /// <summary>
    /// Names of property types built from the cell text by the type's own text constructor
    /// rather than converted as numbers or text.
    /// </summary>
    public static readonly Dictionary<string, bool> SpecialType = new(StringComparer.Ordinal)
    {
        ["vector2"] = true,
        ["vector3"] = true,
        ["SceneObjectsList"] = true,
        ["StringList"] = true,
        ["IntList"] = true,
        ["MonsterObjectDataList"] = true,
        ["NumericalFormula"] = true,
    };

    /// <summary>Registered tables by the name of their class.</summary>
    public readonly Dictionary<string, TableBase> dicConfigData = new(StringComparer.Ordinal);

    internal TableManager()
    {
    }

    public static TableManager Instance => AppSession.Current.Tables;

    /// <summary>
    /// Loads a table at once and registers it under its class name. When a table of that class is
    /// registered already, the first one stays and this one is loaded but not entered. A load that
    /// fails throws and registers nothing.
    /// </summary>
    public void RegisterTable(TableBase config_obj, string sourceData, string className)
    {
        ArgumentNullException.ThrowIfNull(config_obj);
        config_obj.SourcePath = sourceData;
        config_obj.TableName = className;
        config_obj.Loaded();
        dicConfigData.TryAdd(config_obj.GetType().Name, config_obj);
    }

    /// <summary>The row of T's table under the key, or none.</summary>
    public T? Select<T>(int key) where T : TableBase => Select(typeof(T).Name, key) as T;

    /// <summary>The row of T's two-key table under key1 × 10000 + key2, or none.</summary>
    public T? Select<T>(int key1, int key2) where T : TableBase => Select(typeof(T).Name, key1, key2) as T;

    /// <summary>All rows of T's table in the order of the XML text; empty when the table is not registered.</summary>
    public List<T> GetTable<T>() where T : TableBase
    {
        var result = new List<T>();
        if (!dicConfigData.TryGetValue(typeof(T).Name, out var table)) return result;
        foreach (var record in table.orderedRecords)
            if (record is T typed) result.Add(typed);
        return result;
    }

    public TableBase? Select(string tableName, int key) =>
        dicConfigData.TryGetValue(tableName, out var table) && table.allTableInstanceDic.TryGetValue(key, out var record)
            ? record
            : null;

    public TableBase? Select(string tableName, int key1, int key2) => Select(tableName, TableBase.RowKey(key1, key2));

    public List<TableBase> GetTable(string tableName) =>
        dicConfigData.TryGetValue(tableName, out var table) ? new List<TableBase>(table.orderedRecords) : new List<TableBase>();

    /// <summary>The raw row under the key (empty when absent), or none when the table is not registered.</summary>
    public Dictionary<string, string>? GetTableDictionary(string tableName, int key)
    {
        if (!dicConfigData.TryGetValue(tableName, out var table)) return null;
        return TableQuery.Select().From(table.tableDictionary).Where(table.GetKey1(), key, Condition.EqualTo);
    }

    /// <summary>The raw row under key1 × 10000 + key2 (empty when absent), or none when the table is not registered.</summary>
    public Dictionary<string, string>? GetTableDictionary(string tableName, int key1, int key2)
    {
        if (!dicConfigData.TryGetValue(tableName, out var table)) return null;
        return TableQuery.Select().From(table.tableDictionary).Where(table.GetKey1(), key1, table.GetKey2(), key2, Condition.EqualTo);
    }
}
