namespace Velloria.App.Tests.Support;

/// <summary>
/// A program folder of its own for one test: the real built-in resources (linked) and an empty
/// shipped-data folder the test fills, so shipped files never land in the shared test output.
/// </summary>
public sealed class ShippedDataFolder : IDisposable
{
    public ShippedDataFolder()
    {
        ProgramDir = Path.Combine(Path.GetTempPath(), "velloria-program-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(ProgramDir, "assets");
        Directory.CreateDirectory(assets);
        ResourcesLink = Path.Combine(assets, "Resources");
        Directory.CreateSymbolicLink(ResourcesLink, Path.Combine(AppContext.BaseDirectory, "assets", "Resources"));
        StreamingDataPath = Path.Combine(assets, "StreamingData");
        Directory.CreateDirectory(StreamingDataPath);
    }

    public string ProgramDir { get; }

    public string StreamingDataPath { get; }

    private string ResourcesLink { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(ResourcesLink); // the link only, never what it points at
            Directory.Delete(ProgramDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
