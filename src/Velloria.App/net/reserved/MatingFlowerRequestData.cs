namespace Velloria.App.Net;

/// <summary>Part of the protocol; the app does not build, send or read it.</summary>
public sealed class MatingFlowerRequestData : RequestBaseData
{
    public string? fromFlowerId;
    public string? toFlowerId;
}
