using System;
using System.Globalization;
using Velloria.App.Diag;
using Velloria.App.Tables;

namespace Velloria.App.Ui.Screens;

/// <summary>The language texts of the fuse preview, the family tree and the generation of a rose in lists (ids 280 to 309).</summary>
public static class BreedTexts
{
    public const int PreviewTitle = 280;
    public const int Generation = 281;
    public const int Certain = 282;
    public const int EitherParent = 283;
    public const int Mutation = 284;
    public const int PutBackHint = 285;
    public const int Working = 286;
    public const int Unreadable = 287;

    /// <summary>The first of the gene names, in the order of <see cref="FusePreviewLines.Genes"/>.</summary>
    public const int FirstGeneName = 288;

    public const int FamilyTree = 300;
    public const int Number = 301;
    public const int GenerationShort = 302;
    public const int Starter = 303;
    public const int Fused = 304;
    public const int Gift = 305;
    public const int Code = 306;
    public const int Stranger = 307;
    public const int MoreChildren = 308;
    public const int Variant = 309;

    /// <summary>The text of language row <paramref name="id"/>; its id in brackets when the row is missing (logged).</summary>
    public static string Text(int id)
    {
        if (TableManager.Instance.Select<LanguageStringTable>(id)?.Content is { } text) return text;
        GameDebug.LogWarning("Language text " + id + " is missing");
        return "[" + id.ToString(CultureInfo.InvariantCulture) + "]";
    }

    /// <summary>Language row <paramref name="id"/> filled with <paramref name="args"/>; the text and its arguments side by side when it is no usable format.</summary>
    public static string Format(int id, params object[] args)
    {
        var format = Text(id);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            GameDebug.LogError("Language text " + id + " is not a usable format: " + format);
            return format + " " + string.Join(" ", args);
        }
    }

    /// <summary>"Gen 2": a rose's generation as lists show it.</summary>
    public static string GenerationOf(int generation) => Format(GenerationShort, generation);
}
