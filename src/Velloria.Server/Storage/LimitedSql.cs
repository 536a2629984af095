using System.Collections.Concurrent;
using System.Globalization;

namespace Velloria.Server.Storage;

/// <summary>
/// A statement whose row limit is written into its text instead of bound as a parameter. SQLite
/// plans a LIMIT that is a bound parameter with the parameter's value, and so prepares the statement
/// anew each time that parameter is bound, which is every use of a kept command. The limits are the
/// server's own constants, so there are few texts, each prepared once per connection.
/// </summary>
/// <param name="before">The statement up to its LIMIT.</param>
/// <param name="after">What follows the LIMIT, if anything.</param>
internal sealed class LimitedSql(string before, string after = "")
{
    private readonly ConcurrentDictionary<int, string> texts = new();

    /// <summary>The statement with at most <paramref name="limit"/> rows.</summary>
    public string For(int limit) =>
        texts.TryGetValue(limit, out var text)
            ? text
            : texts.GetOrAdd(limit, string.Create(CultureInfo.InvariantCulture, $"{before} LIMIT {limit}{after}"));
}
