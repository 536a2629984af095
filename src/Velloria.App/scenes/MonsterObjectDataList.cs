using System;
using System.Globalization;
using Velloria.App.Util;

namespace Velloria.App.Scenes;

/// <summary>
/// Creatures of a scene as written in text: entries separated by ";", each with settings separated by
/// "|" (name=, p=x,y,z, r=, templet=, index=, delaytime=; matched without regard to case). A number
/// that does not read raises its error to whoever builds the list.
/// </summary>
public class MonsterObjectDataList : BaseObjectList
{
    public MonsterObjectDataList()
    {
    }

    public MonsterObjectDataList(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var raw in text.Split(';'))
        {
            var entry = raw.Trim('\r', '\n');
            if (entry.Length == 0) continue;
            ItemArray.Add(ReadEntry(entry));
        }
    }

    /// <summary>The item at the index as a creature record, or none for another kind; setting replaces an existing item only.</summary>
    public InitializationMonsterData? this[int index]
    {
        get => ItemArray[index] as InitializationMonsterData;
        set
        {
            if (value is not null && index >= 0 && index < ItemArray.Count) ItemArray[index] = value;
        }
    }

    private static InitializationMonsterData ReadEntry(string entry)
    {
        var item = new InitializationMonsterData();
        foreach (var setting in entry.Split('|'))
        {
            var lower = setting.ToLowerInvariant();
            if (lower.Contains("name=", StringComparison.Ordinal)) item.Name = ValueOf(setting);
            else if (lower.Contains("p=", StringComparison.Ordinal)) item.Position = new vector3(ValueOf(setting)).ToVector3();
            else if (lower.Contains("r=", StringComparison.Ordinal)) item.Rotate = float.Parse(ValueOf(setting), CultureInfo.InvariantCulture);
            else if (lower.Contains("templet=", StringComparison.Ordinal)) item.templetID = int.Parse(ValueOf(setting), CultureInfo.InvariantCulture);
            else if (lower.Contains("index=", StringComparison.Ordinal)) item.index = int.Parse(ValueOf(setting), CultureInfo.InvariantCulture);
            else if (lower.Contains("delaytime=", StringComparison.Ordinal)) item.DelayCreateTime = float.Parse(ValueOf(setting), CultureInfo.InvariantCulture);
        }
        return item;
    }

    /// <summary>The text between the first "=" and the next "=" (or the end), letters as written.</summary>
    private static string ValueOf(string setting)
    {
        var start = setting.IndexOf('=') + 1;
        var end = setting.IndexOf('=', start);
        return end < 0 ? setting[start..] : setting[start..end];
    }
}
