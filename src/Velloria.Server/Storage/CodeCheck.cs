namespace Velloria.Server.Storage;

/// <summary>What became of a typed code.</summary>
internal enum CodeCheck
{
    Accepted,
    Wrong,
    Locked,
    Expired,
    Used,
    Replaced,
    Missing,
}
