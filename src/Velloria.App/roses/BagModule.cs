using System.Collections.Generic;
using Velloria.App.Core;

namespace Velloria.App.Roses;

/// <summary>The user's bag: seeds and feeding liquids. Kept for the shop; nothing fills it yet.</summary>
public sealed class BagModule
{
    public static BagModule Instance => AppSession.Current.Bag;

    public readonly List<FlowerSeed> MySeeds = new();

    public readonly List<Liquid> MyLiquids = new();
}
