namespace Velloria.App.Tests.Support;

/// <summary>
/// Tests that run alone, after all the others: those that change what every thread of the process sees (the TZ
/// variable), and those that measure the runtime itself (the bytes a steady frame allocates), which the full load
/// of the other tests running beside them would disturb (the JIT's tiering then lags behind the warm-up).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAloneCollection
{
    public const string Name = "run alone";
}
