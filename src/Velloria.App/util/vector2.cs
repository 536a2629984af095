using System;
using System.Globalization;
using Velloria.App.Diag;

namespace Velloria.App.Util;

/// <summary>A 2D vector that table cells and scene data are written in, as the text "x,y".</summary>
public sealed class vector2
{
    public float x;
    public float y;

    public vector2()
    {
    }

    public vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>
    /// Reads "x,y": split at ",", each part trimmed and read as a decimal number with a point.
    /// Absent or empty text gives 0,0. Text that is not two numbers keeps the components read
    /// before the fault, leaves the rest 0 and logs the fault.
    /// </summary>
    public vector2(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split(',');
        var read = 0;
        for (; read < 2 && read < parts.Length; read++)
        {
            if (!float.TryParse(parts[read].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) break;
            if (read == 0) x = value;
            else y = value;
        }

        if (read < 2 || parts.Length != 2)
            GameDebug.LogException(new FormatException("坐标填写有问题 (x,y) : " + text));
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0},{1}", x, y);
}
