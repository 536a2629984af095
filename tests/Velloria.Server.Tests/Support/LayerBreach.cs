namespace Velloria.Server.Tests.Support;

/// <summary>
/// A file of a layer that refers to what it may not: <see cref="Refers"/> is the namespace of the
/// server or the assembly outside the base class library, <see cref="Symbol"/> the name at
/// <see cref="Line"/>; or a file that declares another namespace than its folder's.
/// </summary>
internal sealed record LayerBreach(string File, int Line, string Refers, string Symbol)
{
    public override string ToString() => $"{File}:{Line}: {Refers} ({Symbol})";
}
