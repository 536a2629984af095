namespace Velloria.Server.Rules;

/// <summary>The limits of the names people give: a rose's name and the account's nickname.</summary>
internal static class NamePolicy
{
    /// <summary>The longest name, in characters (an emoji or another character beyond the first plane counts as one).</summary>
    public const int MaxLength = 24;
}
