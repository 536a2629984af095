/*
 * Reads one dialect's SQL scripts from the assembly's embedded resources and returns them sorted
 * by version. For picks the resources by path, and Load turns each into a Migration. A missing
 * set, a repeated version or a name without a number throws, so a caller never gets an empty or
 * ambiguous list.
 */
using System.Globalization;
using System.Reflection;

namespace Velloria.Server.Storage;

/// <summary>
/// The migrations built into the server: Storage/Migrations/&lt;dialect&gt;/NNNN_name.sql, in
/// version order. Each version is applied once and recorded in schema_version.
/// </summary>
internal static class MigrationCatalogue
{
    private const string Prefix = "migrations/";

    public static IReadOnlyList<Migration> For(string dialect)
    {
        var assembly = typeof(MigrationCatalogue).Assembly;
        var folder = Prefix + dialect + "/";
        // Paths are compared with forward slashes, but the resource's own name is kept beside
        // each, because the stream can only be opened by that exact name.
        var migrations = assembly.GetManifestResourceNames()
            .Select(name => (Resource: name, Path: name.Replace('\\', '/')))
            .Where(r => r.Path.StartsWith(folder, StringComparison.Ordinal) && r.Path.EndsWith(".sql", StringComparison.Ordinal))
            .Select(r => Load(assembly, r.Resource, Path.GetFileNameWithoutExtension(r.Path)))
            .OrderBy(m => m.Version)
            .ToList();
        var repeated = migrations.GroupBy(m => m.Version).FirstOrDefault(g => g.Count() > 1);
        if (repeated is not null)
            throw new InvalidOperationException($"Two {dialect} migrations have the version {repeated.Key}.");
        if (migrations.Count == 0)
            throw new InvalidOperationException($"No {dialect} migrations are built in.");
        return migrations;
    }

    private static Migration Load(Assembly assembly, string resource, string fileName)
    {
        // The leading digits are the version: 0012_name gives "0012", which parses to 12, so
        // 12_other would clash with it.
        var digits = new string(fileName.TakeWhile(char.IsAsciiDigit).ToArray());
        if (digits.Length == 0)
            throw new InvalidOperationException($"The migration {fileName} does not start with its version number.");
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return new Migration(int.Parse(digits, CultureInfo.InvariantCulture), fileName, reader.ReadToEnd());
    }
}
