using System.Globalization;
using Velloria.Server.Rules;

namespace Velloria.Server.Names;

/// <summary>The refusals of names, as users read them in the app's message box.</summary>
internal static class NameRefusals
{
    public const string Empty = "Please type a name.";
    public const string Invisible = "A name cannot be made only of invisible characters or hold direction marks.";
    public const string RoseOnOffer = "This rose is on its way to someone and cannot be renamed now.";

    public static readonly string TooLong =
        string.Create(CultureInfo.InvariantCulture, $"A name has at most {NamePolicy.MaxLength} characters.");

    /// <summary>The refusal of a name the rule did not take; null for one it took.</summary>
    public static string? Of(NameCheck check) => check switch
    {
        NameCheck.Empty => Empty,
        NameCheck.TooLong => TooLong,
        NameCheck.Invisible => Invisible,
        _ => null,
    };
}
