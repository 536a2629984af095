/*
 * Carries the parents as strings, although matingInfoRequest sends them as ints.
 */
namespace Velloria.App.Net;

/// <summary>Answer to a fusing.</summary>
public sealed class MatingFlowerResultData : ResultBaseData
{
    public AccountData? account;
    public string? parent1;
    public string? parent2;
    public int newRose;
}
