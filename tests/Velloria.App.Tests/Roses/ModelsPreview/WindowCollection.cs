namespace Velloria.App.Tests.Roses.ModelsPreview;

/// <summary>The tests that open a window (the desktop renderer has one per process): one class at a time, each with its own window.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
