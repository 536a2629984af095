/*
 * Holds the wording for database copies: fixed directions to PostgreSQL's tools, and two phrases
 * built from a BackupReport that callers set into their own sentences.
 */
using System.Globalization;
using Velloria.Server.Storage;

namespace Velloria.Server.Operator;

/// <summary>What backup and restore say: their report, and where PostgreSQL's own tools take over.</summary>
internal static class DatabaseCopyText
{
    public const string PostgresBackup =
        "The database is PostgreSQL: back it up with PostgreSQL's own tools while the servers run, e.g. " +
        "pg_dump --format=custom --file=velloria.dump \"$DATABASE_URL\" (or a base backup with pg_basebackup); see docs/server.md.";

    public const string PostgresRestore =
        "The database is PostgreSQL: restore it with PostgreSQL's own tools with the servers stopped, e.g. " +
        "pg_restore --clean --if-exists --no-owner --dbname=\"$DATABASE_URL\" velloria.dump; see docs/server.md.";

    /// <summary>
    /// Checks named "a" and "b" give "checked: a ok, b ok"; an empty list gives "no checks", so the
    /// phrase never claims a check that was not made.
    /// </summary>
    public static string Checks(BackupReport report) =>
        report.ChecksPassed.Count == 0 ? "no checks" : "checked: " + string.Join(", ", report.ChecksPassed.Select(c => c + " ok"));

    /// <summary>
    /// The invariant culture fixes the digit grouping: 1234567 prints as "1,234,567 bytes" on every
    /// machine.
    /// </summary>
    public static string Size(BackupReport report) =>
        string.Create(CultureInfo.InvariantCulture, $"{report.Bytes:N0} bytes, schema version {report.SchemaVersion}");
}
