using System;
using System.Globalization;
using System.Text;
using Velloria.App.Util;

namespace Velloria.App.Scenes;

/// <summary>
/// The objects placed in a scene, as written in a scene-table cell:
/// entries separated by ";", each a resource id, ":", and settings separated by "|"
/// (name=..., p=x,y,z, r=x,y,z, s=x,y,z; matched without regard to case).
/// </summary>
public class SceneObjectsList : BaseObjectList
{
    public SceneObjectsList()
    {
    }

    /// <summary>
    /// Reads the cell text. Empty entries are skipped. An entry without ":" or without a digit in
    /// its resource part makes the whole text unreadable (<see cref="FormatException"/>).
    /// </summary>
    public SceneObjectsList(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var entry in text.Split(';'))
        {
            if (entry.Length == 0) continue;
            ItemArray.Add(ReadEntry(entry));
        }
    }

    /// <summary>The item at the index as a scene object, or none when it is another kind of record.
    /// Setting replaces an existing item only; an index outside the list is ignored.</summary>
    public SceneObjectData? this[int index]
    {
        get => ItemArray[index] as SceneObjectData;
        set
        {
            if (value is not null && index >= 0 && index < ItemArray.Count) ItemArray[index] = value;
        }
    }

    private static SceneObjectData ReadEntry(string entry)
    {
        var colon = entry.IndexOf(':');
        if (colon < 0) throw new FormatException("scene object entry \"" + entry + "\" has no ':'");

        var digits = new StringBuilder();
        foreach (var c in entry.AsSpan(0, colon))
            if (c is >= '0' and <= '9') digits.Append(c);
        if (digits.Length == 0) throw new FormatException("scene object entry \"" + entry + "\" has no resource id");

        var item = new SceneObjectData { templetID = int.Parse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture) };
        foreach (var setting in entry[(colon + 1)..].Split('|'))
        {
            var lower = setting.ToLowerInvariant();
            if (lower.Contains("name=", StringComparison.Ordinal)) item.Name = ValueOf(setting);
            else if (lower.Contains("p=", StringComparison.Ordinal)) item.Position = new vector3(ValueOf(setting)).ToVector3();
            else if (lower.Contains("r=", StringComparison.Ordinal)) item.Rotate = new vector3(ValueOf(setting)).ToVector3();
            else if (lower.Contains("s=", StringComparison.Ordinal)) item.Scale = new vector3(ValueOf(setting)).ToVector3();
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
