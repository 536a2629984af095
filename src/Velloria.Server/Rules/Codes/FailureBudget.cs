namespace Velloria.Server.Rules;

/// <summary>
/// How many wrong exchange codes one account may send: <see cref="MaxFailures"/> in a window of
/// <see cref="WindowMs"/> that starts with the first wrong code. Once they are spent, every code,
/// the right one too, is refused until the window ends.
/// </summary>
internal sealed record FailureBudget(int MaxFailures, long WindowMs)
{
    public static FailureBudget Default { get; } = new(5, 15 * 60 * 1000);
}
