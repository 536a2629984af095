namespace Velloria.Server.Rules;

/// <summary>
/// One budget a request spends from: its kind (<see cref="Scope"/>, e.g. "code:number"), whose it is
/// (<see cref="Subject"/>, e.g. the phone number) and its limit.
/// </summary>
internal sealed record BudgetCharge(string Scope, string Subject, BudgetLimit Limit)
{
    /// <summary>The budget's name, unique across scopes: what concurrent spenders lock.</summary>
    public string Key => Scope + ":" + Subject;
}
