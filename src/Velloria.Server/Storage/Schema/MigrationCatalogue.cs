using System.Globalization;
using System.Reflection;

namespace Velloria.Server.Storage;

/// <summary>
/// The migrations built into the server: one source per version, Storage/Migrations/NNNN_name.sql,
/// translated for the dialect asked for (see <see cref="MigrationDialect"/>), in version order. Each
/// version is applied once and recorded in schema_version.
/// </summary>
internal static class MigrationCatalogue
{
    private const string Prefix = "migrations/";

    /// <summary>The versions built in, in order (the same for both dialects: one source each).</summary>
    public static IReadOnlyList<int> Versions => field ??= For(MigrationDialect.Sqlite).Select(m => m.Version).ToList();

    public static IReadOnlyList<Migration> For(string dialect)
    {
        var assembly = typeof(MigrationCatalogue).Assembly;
        var migrations = assembly.GetManifestResourceNames()
            .Where(name => name.StartsWith(Prefix, StringComparison.Ordinal) && name.EndsWith(".sql", StringComparison.Ordinal))
            .Select(name => Load(assembly, name, Path.GetFileNameWithoutExtension(name), dialect))
            .OrderBy(m => m.Version)
            .ToList();
        var repeated = migrations.GroupBy(m => m.Version).FirstOrDefault(g => g.Count() > 1);
        if (repeated is not null)
            throw new InvalidOperationException($"Two migrations have the version {repeated.Key}.");
        if (migrations.Count == 0)
            throw new InvalidOperationException("No migrations are built in.");
        return migrations;
    }

    private static Migration Load(Assembly assembly, string resource, string fileName, string dialect)
    {
        var digits = new string(fileName.TakeWhile(char.IsAsciiDigit).ToArray());
        if (digits.Length == 0)
            throw new InvalidOperationException($"The migration {fileName} does not start with its version number.");
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        string sql;
        try
        {
            sql = MigrationDialect.Translate(reader.ReadToEnd(), dialect);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"The migration {fileName}: {e.Message}", e);
        }
        return new Migration(int.Parse(digits, CultureInfo.InvariantCulture), fileName, sql);
    }
}
