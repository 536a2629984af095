namespace Velloria.Server.Accounts;

/// <summary>What a rule decided: a value, or a refusal with a message the user can read.</summary>
internal sealed class Outcome<T>
{
    private Outcome(T? value, string? refusal)
    {
        Value = value;
        Refusal = refusal;
    }

    public T? Value { get; }

    /// <summary>The message for the user; null when the request was accepted.</summary>
    public string? Refusal { get; }

    public static Outcome<T> Ok(T value) => new(value, null);

    public static Outcome<T> Refused(string message) => new(default, message);
}
