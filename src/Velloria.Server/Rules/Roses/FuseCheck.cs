namespace Velloria.Server.Rules;

/// <summary>What a fusing found.</summary>
internal enum FuseCheck
{
    Fused,
    NotYours,
    OnOffer,
    Seed,
    ParentAndChild,
    Siblings,
    Resting,
}
