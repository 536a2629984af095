namespace Velloria.Server.Rules;

/// <summary>What naming a rose found: whether the caller may name it.</summary>
internal enum NamingCheck
{
    Named,
    NotYours,
    OnOffer,
}
