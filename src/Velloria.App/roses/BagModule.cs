using System.Collections.Generic;

namespace Velloria.App.Roses;

/// <summary>The user's bag: seeds and feeding liquids. Kept for the shop; nothing fills it yet.</summary>
public sealed class BagModule
{
    private static BagModule? _instance;

    public static BagModule Instance => _instance ??= new BagModule();

    public readonly List<FlowerSeed> MySeeds = new();

    public readonly List<Liquid> MyLiquids = new();

    internal static void Reset() => _instance = null;
}
