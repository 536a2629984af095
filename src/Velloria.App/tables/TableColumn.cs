using System;
using System.Globalization;

namespace Velloria.App.Tables;

/// <summary>
/// One column of a table class: the property name that matches the XML attribute, the kind of
/// value, the name of the value's type, and a typed setter. Each table class declares its columns
/// once, so filling a record costs a delegate call per cell.
/// </summary>
public sealed class TableColumn
{
    private readonly Action<TableBase, object?> _set;
    private readonly Func<string, object>? _build;

    private TableColumn(string name, TableColumnKind kind, string typeName, Action<TableBase, object?> set, Func<string, object>? build)
    {
        Name = name;
        Kind = kind;
        TypeName = typeName;
        _set = set;
        _build = build;
    }

    /// <summary>The column (and property) name.</summary>
    public string Name { get; }

    public TableColumnKind Kind { get; }

    /// <summary>Name of the property's type, as looked up in <see cref="TableManager.SpecialType"/>.</summary>
    public string TypeName { get; }

    public static TableColumn Int<TRecord>(string name, Action<TRecord, int> set)
        where TRecord : TableBase =>
        new(name, TableColumnKind.Int, "Int32", (r, v) => set((TRecord)r, (int)v!), null);

    public static TableColumn Float<TRecord>(string name, Action<TRecord, float> set)
        where TRecord : TableBase =>
        new(name, TableColumnKind.Float, "Single", (r, v) => set((TRecord)r, (float)v!), null);

    public static TableColumn String<TRecord>(string name, Action<TRecord, string> set)
        where TRecord : TableBase =>
        new(name, TableColumnKind.String, "String", (r, v) => set((TRecord)r, (string)v!), null);

    /// <summary>A column whose value type is built from the cell text (for example a scene-object list).</summary>
    public static TableColumn Special<TRecord, TValue>(string name, Func<string, TValue> build, Action<TRecord, TValue> set)
        where TRecord : TableBase
        where TValue : class =>
        new(name, TableColumnKind.Special, typeof(TValue).Name, (r, v) => set((TRecord)r, (TValue)v!), text => build(text));

    /// <summary>
    /// Turns the cell text into the property's value and sets it on the record. A failure throws
    /// and leaves the property as it was.
    /// </summary>
    public void Assign(TableBase record, string cellText)
    {
        object value;
        if (TableManager.SpecialType.TryGetValue(TypeName, out var special) && special && _build is not null)
        {
            value = _build(cellText);
        }
        else
        {
            value = Kind switch
            {
                TableColumnKind.Int => int.Parse(cellText, NumberStyles.Integer, CultureInfo.InvariantCulture),
                TableColumnKind.Float => float.Parse(cellText, NumberStyles.Float, CultureInfo.InvariantCulture),
                TableColumnKind.String => cellText,
                _ => throw new InvalidCastException("cell text cannot be converted to " + TypeName),
            };
        }

        _set(record, value);
    }
}
