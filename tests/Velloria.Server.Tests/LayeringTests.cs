/*
 * Runs LayerCheck over source texts and judges the report's files, binding errors and breaches.
 * The first test feeds it the server's real sources and expects no breach; the second feeds it a
 * small made-up server with known breaches, which shows that an empty list from the first means
 * something.
 */
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// The server's layers run one way: the rules depend on nothing else of the server, the store on
/// the rules alone, and everything else (services, handlers, jobs, endpoints) sits above the store.
/// </summary>
public sealed class LayeringTests
{
    [Fact]
    public void The_rules_refer_to_nothing_of_the_server_and_the_store_to_nothing_above_the_rules()
    {
        var report = LayerCheck.Check(LayerCheck.ServerSources());

        // Without files from both folders the check would pass for want of anything to look at.
        Assert.Contains(report.Files, f => f.StartsWith("Rules/", StringComparison.Ordinal));
        Assert.Contains(report.Files, f => f.StartsWith("Storage/", StringComparison.Ordinal));
        // A name that does not bind could hide a reference, so errors must be ruled out before the
        // breaches count.
        Assert.True(report.Errors.Count == 0, "Names the check could not bind:\n" + string.Join("\n", report.Errors));
        Assert.True(report.Breaches.Count == 0, "References across the layers:\n" + string.Join("\n", report.Breaches));
    }

    [Fact]
    public void A_reference_across_a_layer_is_found_however_it_is_written()
    {
        var report = LayerCheck.Check(
        [
            ("Hosting/Options.cs", "namespace Velloria.Server; internal static class Options { public const int Port = 80; }"),
            ("Time/Texts.cs", "namespace Velloria.Server.Time; internal static class Texts { public static string Wait(long ms) => \"\"; }"),
            ("Rules/Rule.cs", """
                namespace Velloria.Server.Rules;

                internal static class Rule
                {
                    public const int Limit = Options.Port;
                    public static string Refusal(long ms) => Time.Texts.Wait(ms);
                    public static object Log(Microsoft.Extensions.Logging.ILogger log) => log;
                }
                """),
            ("Storage/Store.cs", """
                using Velloria.Server.Time;

                namespace Velloria.Server.Storage;

                internal sealed class Store
                {
                    public int Limit => Rules.Rule.Limit;
                    public Microsoft.Extensions.Logging.ILogger? Log { get; init; }
                }
                """),
            ("Storage/Elsewhere.cs", "namespace Velloria.Server.Accounts; internal sealed class Elsewhere;"),
        ]);

        Assert.Empty(report.Errors);
        Assert.Equal(
            [
                ("Rules/Rule.cs", 5, "Velloria.Server"),
                ("Rules/Rule.cs", 6, "Velloria.Server.Time"),
                ("Rules/Rule.cs", 7, "Microsoft.Extensions.Logging.Abstractions"),
                ("Storage/Store.cs", 1, "Velloria.Server.Time"),
                ("Storage/Elsewhere.cs", 1, "namespace Velloria.Server.Accounts"),
            ],
            report.Breaches.Select(b => (b.File, b.Line, b.Refers)));
    }
}
