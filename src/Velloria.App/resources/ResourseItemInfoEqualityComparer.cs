/*
 * Lets hashed collections match entries by path alone, ignoring id, digest and load state.
 */
using System;
using System.Collections.Generic;

namespace Velloria.App.Resources;

/// <summary>Entries are the same when their persistent relative paths are (ordinal).</summary>
public sealed class ResourseItemInfoEqualityComparer : IEqualityComparer<ResourseItemInfo>
{
    public bool Equals(ResourseItemInfo? x, ResourseItemInfo? y)
    {
        if (x is null || y is null) return x is null && y is null;
        return string.Equals(x.ResourseRelativePath, y.ResourseRelativePath, StringComparison.Ordinal);
    }

    /// <summary>
    /// Hashes the same text Equals compares, so changing an entry's ResoursePath while it is a key
    /// can make lookups miss it.
    /// </summary>
    public int GetHashCode(ResourseItemInfo? obj) => obj is null ? 0 : obj.ResourseRelativePath.GetHashCode(StringComparison.Ordinal);
}
