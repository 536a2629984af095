namespace Velloria.Engine.Platform;

/// <summary>The running program as the platform's classes see it: its folders.</summary>
public sealed class NativeActivity(DataFolders folders)
{
    public DataFolders Folders { get; } = folders;
}
