namespace Velloria.Server.Rules;

/// <summary>What became of a give.</summary>
internal enum GiveCheck
{
    Given,
    /// <summary>No rose of that id is in the giver's garden.</summary>
    NotYours,
    /// <summary>The rose is already waiting as a gift.</summary>
    OnOffer,
}
