namespace Velloria.Server.Storage;

/// <summary>What a backup or restore did: the file written, its size and schema version, the checks it passed; or why it stopped.</summary>
internal sealed record BackupReport(string? Problem, string File, long Bytes, int SchemaVersion, IReadOnlyList<string> ChecksPassed, string? Replaced = null)
{
    public bool Done => Problem is null;

    public static BackupReport Failed(string problem, string file) => new(problem, file, 0, 0, []);
}
