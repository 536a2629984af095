namespace Velloria.App.Resources;

/// <summary>The file service: local files and paths in the persistent and shipped-data folders.</summary>
public sealed class IOService
{
}
