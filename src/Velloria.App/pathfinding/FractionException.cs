using System;

namespace Velloria.App.Pathfinding;

/// <summary>A failure of <see cref="FractionV2"/>: a zero denominator or arithmetic that leaves 64 bits.</summary>
public sealed class FractionException : Exception
{
    public FractionException(string message)
        : base(message)
    {
    }

    public FractionException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
