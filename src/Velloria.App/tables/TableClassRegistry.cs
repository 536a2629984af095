using System;
using System.Collections.Generic;

namespace Velloria.App.Tables;

/// <summary>
/// The table classes by class name: the table list names tables by class name, and every row
/// record is made by the name of its table.
/// </summary>
public static class TableClassRegistry
{
    private static readonly Dictionary<string, TableClassInfo> Classes = new(StringComparer.Ordinal);

    static TableClassRegistry() => AddAppTables();

    /// <summary>The class of that name, or none.</summary>
    public static TableClassInfo? Find(string className) =>
        Classes.TryGetValue(className, out var info) ? info : null;

    /// <summary>A new object of the table class of that name, or none when no class has the name.</summary>
    public static TableBase? Create(string className) => Find(className)?.Create();

    /// <summary>Adds or replaces a table class.</summary>
    public static void Register(TableClassInfo info) => Classes[info.Name] = info;

    internal static void Reset()
    {
        Classes.Clear();
        AddAppTables();
    }

    private static void AddAppTables()
    {
        Register(new TableClassInfo(nameof(LanguageStringTable), () => new LanguageStringTable(), LanguageStringTable.Columns));
        Register(new TableClassInfo(nameof(UILoadTable), () => new UILoadTable(), UILoadTable.Columns));
        Register(new TableClassInfo(nameof(ResourceTable), () => new ResourceTable(), ResourceTable.Columns));
        Register(new TableClassInfo(nameof(ServerListTable), () => new ServerListTable(), ServerListTable.Columns));
        Register(new TableClassInfo(nameof(FlowerGENE), () => new FlowerGENE(), FlowerGENE.Columns));
        Register(new TableClassInfo(nameof(ShopTable), () => new ShopTable(), ShopTable.Columns));
        Register(new TableClassInfo(nameof(ProblemTable), () => new ProblemTable(), ProblemTable.Columns));
        Register(new TableClassInfo(nameof(SceneTable), () => new SceneTable(), SceneTable.Columns));
    }
}
