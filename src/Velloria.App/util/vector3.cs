using System;
using System.Globalization;
using System.Numerics;
using Velloria.App.Diag;

namespace Velloria.App.Util;

/// <summary>A 3D vector that table cells and scene data are written in, as the text "x,y,z".</summary>
public sealed class vector3
{
    public float x;
    public float y;
    public float z;

    public vector3()
    {
    }

    public vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public vector3(Vector3 v)
        : this(v.X, v.Y, v.Z)
    {
    }

    /// <summary>
    /// Reads "x,y,z": split at ",", each part trimmed and read as a decimal number with a point.
    /// Absent or empty text gives 0,0,0. Text that is not three numbers keeps the components read
    /// before the fault, leaves the rest 0 and logs the fault.
    /// </summary>
    public vector3(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split(',');
        var read = 0;
        for (; read < 3 && read < parts.Length; read++)
        {
            if (!float.TryParse(parts[read].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) break;
            switch (read)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: z = value; break;
            }
        }

        if (read < 3 || parts.Length != 3)
            GameDebug.LogException(new FormatException("坐标填写有问题 (x,y,z) : " + text));
    }

    public Vector3 ToVector3() => new(x, y, z);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", x, y, z);
}
