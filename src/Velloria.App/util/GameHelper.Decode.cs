using System;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Velloria.App.Util;

/// <summary>Decoding of texts: binary-digit groups, and the digits of a name.</summary>
public static partial class GameHelper
{
    private static readonly Regex BinaryGroups = new("([01]{8})+", RegexOptions.CultureInvariant);

    private static readonly Regex NonDigits = new("[^0-9]*", RegexOptions.CultureInvariant);

    /// <summary>
    /// The text written in the first run of eight-digit binary groups of <paramref name="s"/>: each group
    /// one byte (first digit most significant), the bytes read as UTF-16 little-endian. Text around the
    /// run, digits left over after its last whole group and later runs are ignored; no run gives "".
    /// </summary>
    public static string GetDecodeString(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var match = BinaryGroups.Match(s);
        if (!match.Success) return "";
        var groups = match.Groups[1].Captures;
        var bytes = new byte[groups.Count];
        for (var i = 0; i < groups.Count; i++) bytes[i] = Convert.ToByte(groups[i].Value, 2);
        return Encoding.Unicode.GetString(bytes);
    }

    /// <summary>
    /// The decimal digits of <paramref name="par"/> read as one 32-bit number ("obj_12a3" gives 123).
    /// A text without digits, or with too many, is an error (<see cref="FormatException"/>, <see cref="OverflowException"/>).
    /// </summary>
    public static int GetNumber(string par)
    {
        ArgumentNullException.ThrowIfNull(par);
        return int.Parse(NonDigits.Replace(par, ""), NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
