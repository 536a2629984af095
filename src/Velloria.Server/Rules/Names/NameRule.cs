using System.Globalization;
using System.Text;

namespace Velloria.Server.Rules;

/// <summary>
/// The rule of a typed name (a rose's name, the nickname). Control characters never get this far: the
/// transport refuses them in every text of every request. Here the name is trimmed of the spaces at its
/// ends, and refused when nothing is left, when it is longer than <see cref="NamePolicy.MaxLength"/>
/// characters, or when it holds a direction override or isolate, which would turn the text that follows
/// it around wherever the name is shown (in a gift list beside other people's texts).
/// </summary>
internal static class NameRule
{
    public static (NameCheck Check, string Name) Check(string? typed)
    {
        var name = (typed ?? "").Trim();
        if (name.Length == 0)
            return (NameCheck.Empty, "");
        var characters = 0;
        var visible = false;
        foreach (var rune in name.EnumerateRunes())
        {
            characters++;
            if (IsDirectionControl(rune.Value))
                return (NameCheck.Invisible, name);
            var category = Rune.GetUnicodeCategory(rune);
            if (category is not (UnicodeCategory.Format or UnicodeCategory.SpaceSeparator or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark))
                visible = true;
        }
        if (!visible)
            return (NameCheck.Invisible, name);
        return characters > NamePolicy.MaxLength ? (NameCheck.TooLong, name) : (NameCheck.Ok, name);
    }

    // The embeddings, overrides and isolates of the bidirectional algorithm (U+202A-U+202E, U+2066-U+2069).
    private static bool IsDirectionControl(int c) => c is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069;
}
