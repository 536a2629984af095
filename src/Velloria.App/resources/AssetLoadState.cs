namespace Velloria.App.Resources;

/// <summary>Where a resource list entry's bundle stands.</summary>
public enum AssetLoadState
{
    None = 0,
    NotLoad = 1,
    Loading = 2,
    LoadSuccessWaitCallback = 3,
    Loaded = 4,
}
