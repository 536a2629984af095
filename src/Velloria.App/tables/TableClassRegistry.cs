using System;
using System.Collections.Generic;
using Velloria.App.Core;

namespace Velloria.App.Tables;

/// <summary>
/// The table classes by class name: the table list names tables by class name, and every row
/// record is made by the name of its table. Each session starts with the app's eight tables
/// (<see cref="AppTables"/>); tests may add classes of their own to theirs.
/// </summary>
public static class TableClassRegistry
{
    private static Dictionary<string, TableClassInfo> Classes => AppSession.Current.TableClasses;

    /// <summary>The class of that name, or none.</summary>
    public static TableClassInfo? Find(string className) =>
        Classes.TryGetValue(className, out var info) ? info : null;

    /// <summary>A new object of the table class of that name, or none when no class has the name.</summary>
    public static TableBase? Create(string className) => Find(className)?.Create();

    /// <summary>Adds or replaces a table class.</summary>
    public static void Register(TableClassInfo info) => Classes[info.Name] = info;

    /// <summary>The app's own table classes, the catalogue every session starts with.</summary>
    internal static Dictionary<string, TableClassInfo> AppTables()
    {
        var classes = new Dictionary<string, TableClassInfo>(StringComparer.Ordinal);
        foreach (var info in new[]
        {
            new TableClassInfo(nameof(LanguageStringTable), () => new LanguageStringTable(), LanguageStringTable.Columns),
            new TableClassInfo(nameof(UILoadTable), () => new UILoadTable(), UILoadTable.Columns),
            new TableClassInfo(nameof(ResourceTable), () => new ResourceTable(), ResourceTable.Columns),
            new TableClassInfo(nameof(ServerListTable), () => new ServerListTable(), ServerListTable.Columns),
            new TableClassInfo(nameof(FlowerGENE), () => new FlowerGENE(), FlowerGENE.Columns),
            new TableClassInfo(nameof(ShopTable), () => new ShopTable(), ShopTable.Columns),
            new TableClassInfo(nameof(ProblemTable), () => new ProblemTable(), ProblemTable.Columns),
            new TableClassInfo(nameof(SceneTable), () => new SceneTable(), SceneTable.Columns),
        })
        {
            classes[info.Name] = info;
        }
        return classes;
    }
}
