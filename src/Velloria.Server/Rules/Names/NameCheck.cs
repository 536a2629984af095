namespace Velloria.Server.Rules;

/// <summary>What the name rule found in a typed name.</summary>
internal enum NameCheck
{
    Ok,
    Empty,
    TooLong,
    Invisible,
}
