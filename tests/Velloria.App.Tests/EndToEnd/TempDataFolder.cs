namespace Velloria.App.Tests.EndToEnd;

/// <summary>A data folder that outlives one booted app, so a second app can start on it; deleted at the end.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("velloria-data-").FullName;

    /// <summary>Every file below the folder, as text (to look for secrets stored in the clear).</summary>
    public IEnumerable<(string File, string Text)> Files() =>
        Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories).Select(f => (f, File.ReadAllText(f)));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
