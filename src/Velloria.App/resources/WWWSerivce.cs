namespace Velloria.App.Resources;

/// <summary>The bundle service: loading packed asset bundles.</summary>
public sealed class WWWSerivce
{
}
