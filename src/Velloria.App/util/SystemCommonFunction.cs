using System;
using System.IO;
using System.Reflection;

namespace Velloria.App.Util;

/// <summary>Parameter texts and types by name.</summary>
public static class SystemCommonFunction
{
    /// <summary>
    /// "a=1;b=2;" as { "a", "1", "b", "2" }: one trailing ";" dropped, split at every "=" and ";". Absent,
    /// empty or a trimmed text of 2 characters or fewer gives no items.
    /// </summary>
    public static string[] Params2Array(string? param)
    {
        if (string.IsNullOrEmpty(param)) return [];
        var text = param.Trim();
        if (text.Length <= 2) return [];
        if (text.EndsWith(';')) text = text[..^1];
        return text.Split('=', ';');
    }

    /// <summary>The app's own type of that name (full or short), or none.</summary>
    public static Type? CreateTypeByName(string? className)
    {
        if (string.IsNullOrEmpty(className)) return null;
        try
        {
            var assembly = typeof(SystemCommonFunction).Assembly;
            var type = assembly.GetType(className, throwOnError: false);
            if (type is not null) return type;
            foreach (var t in assembly.GetTypes())
            {
                if (t.Name == className && !t.IsNested) return t;
            }

            return null;
        }
        catch (Exception e) when (e is ArgumentException or ReflectionTypeLoadException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }
}
