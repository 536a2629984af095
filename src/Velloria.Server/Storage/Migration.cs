namespace Velloria.Server.Storage;

/// <summary>One numbered schema step of a dialect.</summary>
internal sealed record Migration(int Version, string Name, string Sql);
