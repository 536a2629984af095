using System;
using System.Collections.Generic;
using System.Xml;
using Velloria.App.Diag;
using Velloria.Engine.Hosting;

namespace Velloria.App.Tables;

/// <summary>
/// Loads every configuration table at start-up: reads the table list, then loads and registers
/// each named table in list order. A table that fails is logged and skipped.
/// </summary>
public static class TableRegister
{
    internal const string TableListPath = "Config/TableConfig";
    internal const string TablePathPrefix = "Config/Table/";

    /// <summary>
    /// Loads all tables synchronously and then calls <paramref name="onComplete"/> with true, before
    /// returning. A missing or malformed table list throws before any table is loaded, and
    /// <paramref name="onComplete"/> is not called.
    /// </summary>
    public static void RegistAllTable(Action<bool>? onComplete)
    {
        foreach (var name in readNameFromXml())
        {
            var path = TablePathPrefix + name;
            try
            {
                var table = TableClassRegistry.Create(name)
                    ?? throw new InvalidOperationException("no table class is named \"" + name + "\"");
                TableManager.Instance.RegisterTable(table, path, name);
            }
            catch (Exception e)
            {
                GameDebug.LogError("加载配表报错 ： " + path + "  |  " + e.Message);
            }
        }

        onComplete?.Invoke(true);
    }

    /// <summary>The Name attribute of every Resource element of the table list, in document order.</summary>
    private static List<string> readNameFromXml()
    {
        var asset = EngineContext.Running.Resources.LoadText(TableListPath)
            ?? throw new InvalidOperationException("the table list \"" + TableListPath + "\" is missing");
        var document = new XmlDocument();
        document.LoadXml(asset.Text);

        var names = new List<string>();
        if (document.DocumentElement is { } root)
            foreach (XmlElement resource in root.GetElementsByTagName("Resource"))
                names.Add(resource.GetAttribute("Name"));
        return names;
    }
}
