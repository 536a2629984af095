namespace Velloria.Server.Tests.Support;

/// <summary>What <see cref="LayerCheck"/> found: the files of the layers it read, the compiler's errors in them, and the references across a layer's bounds.</summary>
internal sealed record LayerReport(IReadOnlyList<string> Files, IReadOnlyList<string> Errors, IReadOnlyList<LayerBreach> Breaches);
