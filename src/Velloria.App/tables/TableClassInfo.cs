using System;
using System.Collections.Generic;

namespace Velloria.App.Tables;

/// <summary>A table class known by name: how to make one of its objects, and its columns.</summary>
public sealed class TableClassInfo
{
    public TableClassInfo(string name, Func<TableBase> create, IReadOnlyList<TableColumn> columns)
    {
        Name = name;
        Create = create;
        Columns = columns;
    }

    /// <summary>The class name, as written in the table list.</summary>
    public string Name { get; }

    public Func<TableBase> Create { get; }

    public IReadOnlyList<TableColumn> Columns { get; }
}
