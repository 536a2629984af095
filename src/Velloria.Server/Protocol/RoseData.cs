/*
 * Carries one rose to the app as flat JSON, alone or inside answers such as the family tree and
 * the fuse preview. The genes from stamenShape to specialARG2 stand in the order of the gene
 * columns FuseBreeder uses, 0 to 25, and their JSON names match the gene names in its rules. The
 * class only holds values and checks none of them.
 */
using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>One rose. Appearance genes are indexes: the app adds each kind's gene-table base.</summary>
internal sealed class RoseData
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("parent1")] public int Parent1 { get; set; }
    [JsonPropertyName("parent2")] public int Parent2 { get; set; }
    /// <summary>
    /// In a fused rose this equals PetalShape: FuseBreeder copies that column here after the draw,
    /// so it has no odds of its own.
    /// </summary>
    [JsonPropertyName("stamenShape")] public int StamenShape { get; set; }
    [JsonPropertyName("stamenColor")] public int StamenColor { get; set; }
    [JsonPropertyName("petalShape")] public int PetalShape { get; set; }
    /// <summary>
    /// Fusing keeps this within 1 to 3 and the outer count within 1 to 4; a parent's value outside
    /// the range is replaced.
    /// </summary>
    [JsonPropertyName("petalCountInner")] public int PetalCountInner { get; set; }
    [JsonPropertyName("petalCountOuter")] public int PetalCountOuter { get; set; }
    /// <summary>
    /// Its fuse rule has neither table nor range, so a child takes one parent's value unchanged.
    /// </summary>
    [JsonPropertyName("petalClose")] public int PetalClose { get; set; }
    [JsonPropertyName("petalColor")] public int PetalColor { get; set; }
    [JsonPropertyName("scapeShape")] public int ScapeShape { get; set; }
    [JsonPropertyName("scapeStyle")] public int ScapeStyle { get; set; }
    [JsonPropertyName("scapeColor")] public int ScapeColor { get; set; }
    [JsonPropertyName("leafSize")] public int LeafSize { get; set; }
    [JsonPropertyName("leafColor")] public int LeafColor { get; set; }
    [JsonPropertyName("leafShape")] public int LeafShape { get; set; }
    /// <summary>
    /// From here to missUPlus, a mutation picks another value from 0 to 99.
    /// </summary>
    [JsonPropertyName("hidenLove")] public int HidenLove { get; set; }
    [JsonPropertyName("longLove")] public int LongLove { get; set; }
    [JsonPropertyName("missU")] public int MissU { get; set; }
    [JsonPropertyName("romance")] public int Romance { get; set; }
    [JsonPropertyName("foreverLove")] public int ForeverLove { get; set; }
    [JsonPropertyName("generationLove")] public int GenerationLove { get; set; }
    [JsonPropertyName("missUPlus")] public int MissUPlus { get; set; }
    /// <summary>
    /// From here to specialARG2, genes pass on without mutation.
    /// </summary>
    [JsonPropertyName("specialDNA")] public int SpecialDna { get; set; }
    [JsonPropertyName("specialUnique")] public int SpecialUnique { get; set; }
    [JsonPropertyName("specialIsOpen")] public int SpecialIsOpen { get; set; }
    [JsonPropertyName("specialARG0")] public int SpecialArg0 { get; set; }
    [JsonPropertyName("specialARG1")] public int SpecialArg1 { get; set; }
    [JsonPropertyName("specialARG2")] public int SpecialArg2 { get; set; }
    [JsonPropertyName("lastMating")] public string LastMating { get; set; } = "";
    [JsonPropertyName("lastFeeding")] public string LastFeeding { get; set; } = "";
    [JsonPropertyName("feedingContinues")] public int FeedingContinues { get; set; }
    [JsonPropertyName("isTrading")] public int IsTrading { get; set; }
    [JsonPropertyName("matingCD")] public int MatingCd { get; set; }

    /// <summary>0 for a rose without parents, else one more than its higher parent's (a member of our own beside the protocol).</summary>
    [JsonPropertyName("generation")] public int Generation { get; set; }
    /// <summary>The name its owner gave it (empty: none): a member of the app's own beside the protocol's.</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";
}
