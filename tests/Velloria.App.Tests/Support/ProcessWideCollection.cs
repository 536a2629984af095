namespace Velloria.App.Tests.Support;

/// <summary>Tests that change what every thread of the process sees (the TZ variable): they run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide settings";
}
