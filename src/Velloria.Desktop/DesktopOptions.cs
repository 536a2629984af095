namespace Velloria.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions(string? DataDir, bool Headless, int? Frames, string? Screenshot, bool DebugLog, string? Script = null, string? Server = null, WindowSize? Size = null, bool LogConsole = false, bool CredentialFile = false, string? Camera = null);
