namespace Velloria.App.Net;

/// <summary>One rose.</summary>
/// <remarks>
/// The appearance genes arrive as small indexes; the local user turns them into gene-table ids
/// once (<see cref="Velloria.App.Account.AppUser.CreateRoseData"/>).
/// </remarks>
public sealed class RoseData
{
    public int id;
    public int parent1;
    public int parent2;
    public int stamenShape;
    public int stamenColor;
    public int petalShape;
    public int petalCountInner;
    public int petalCountOuter;
    public int petalClose;
    public int petalColor;
    public int scapeShape;
    public int scapeStyle;
    public int scapeColor;
    public int leafSize;
    public int leafColor;
    public int leafShape;
    public int hidenLove;
    public int longLove;
    public int missU;
    public int romance;
    public int foreverLove;
    public int generationLove;
    public int missUPlus;
    public int specialDNA;
    public int specialUnique;
    public int specialIsOpen;
    public int specialARG0;
    public int specialARG1;
    public int specialARG2;
    public string? lastMating;
    public string? lastFeeding;
    public int feedingContinues;
    public int isTrading;
    public int matingCD;

    /// <summary>0 for a rose without parents, else one more than its higher parent's (kept by the server).</summary>
    public int generation;

    /// <summary>The name its owner gave it; empty or absent while it has none (a member of the app's own beside the protocol's).</summary>
    public string? name;

    /// <summary>Set once the genes of this record have been converted to gene-table ids; never sent or read.</summary>
    internal bool genesConverted;
}
