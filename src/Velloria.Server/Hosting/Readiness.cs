namespace Velloria.Server.Hosting;

/// <summary>Whether the server can serve requests now, and if not, why (a fixed sentence, no details of the database).</summary>
internal sealed record Readiness(bool Ready, string Reason)
{
    public static Readiness Yes { get; } = new(true, "");

    public static Readiness No(string reason) => new(false, reason);
}
