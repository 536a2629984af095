namespace Velloria.Engine.Platform;

/// <summary>
/// The folders the engine uses: the persistent data folder (settings, logs, screenshots, the
/// device identity), the shipped-data folder next to the program, and the built-in resources.
/// </summary>
public sealed class DataFolders
{
    public DataFolders(string persistentDataPath, string streamingDataPath, string builtinResourcesPath, string? picturesPath = null)
    {
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        PicturesPath = Path.GetFullPath(picturesPath ?? Path.Combine(persistentDataPath, "Pictures"));
        StreamingDataPath = Path.GetFullPath(streamingDataPath);
        BuiltinResourcesPath = Path.GetFullPath(builtinResourcesPath);
    }

    public string PersistentDataPath { get; }

    public string StreamingDataPath { get; }

    /// <summary>
    /// Where pictures the user keeps go (shared posts): the user's Pictures folder, or a "Pictures" folder in
    /// the data folder when one is given (a run of its own, such as a test's, leaves the user's folders alone).
    /// </summary>
    public string PicturesPath { get; }

    public string BuiltinResourcesPath { get; }

    /// <summary>The folder holding the shipped-data folder and the built-in resources (the program's "assets").</summary>
    public string ApplicationDataPath => Path.GetDirectoryName(StreamingDataPath) ?? StreamingDataPath;

    /// <summary>
    /// The standard folders: <paramref name="dataDir"/> when given, else $XDG_DATA_HOME/velloria,
    /// else ~/.local/share/velloria; the assets folder beside <paramref name="programDir"/>.
    /// </summary>
    public static DataFolders Resolve(string? dataDir, string programDir)
    {
        var persistent = dataDir;
        string? pictures = null;
        if (string.IsNullOrEmpty(persistent))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            persistent = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "velloria")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "velloria");
            pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(pictures)) pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        }
        var assets = Path.Combine(programDir, "assets");
        return new DataFolders(persistent, Path.Combine(assets, "StreamingData"), Path.Combine(assets, "Resources"), pictures);
    }

    /// <summary>
    /// Makes the persistent folder if it is missing: readable by the user only (0700) outside Windows,
    /// as it holds the phone number, the credential's key and the embedded server's database.
    /// </summary>
    public void EnsurePersistentFolder()
    {
        if (Directory.Exists(PersistentDataPath)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(PersistentDataPath);
        else Directory.CreateDirectory(PersistentDataPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
