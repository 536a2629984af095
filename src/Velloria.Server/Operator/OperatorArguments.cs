using System.Globalization;

namespace Velloria.Server.Operator;

/// <summary>
/// What an operator command was given after its words: values in order (<see cref="Positional"/>)
/// and its own options with their values. Server options (--db, --data-dir, ...) are taken out
/// before the command sees them.
/// </summary>
internal sealed class OperatorArguments(IReadOnlyList<string> positional, IReadOnlyDictionary<string, string> options)
{
    public IReadOnlyList<string> Positional { get; } = positional;

    public IReadOnlyDictionary<string, string> Options { get; } = options;

    /// <summary>The value of an own option, or null when it was not given.</summary>
    public string? Option(string name) => Options.TryGetValue(name, out var value) ? value : null;

    /// <summary>Reads a whole number of at least <paramref name="min"/>; false when it is something else.</summary>
    public static bool TryReadInt(string text, int min, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min;
}
