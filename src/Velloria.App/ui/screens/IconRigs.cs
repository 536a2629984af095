using System.Collections.Generic;
using Velloria.App.Roses;

namespace Velloria.App.Ui.Screens;

/// <summary>The icon rigs a view made for pictures of its own (the fuse preview's examples, the family tree's cards).</summary>
public static class IconRigs
{
    /// <summary>Destroys every rig of <paramref name="rigs"/> (their pictures go with them) and empties the list.</summary>
    public static void DestroyAll(List<FlowerModel2UI> rigs)
    {
        foreach (var rig in rigs)
            if (!rig.IsDestroyed && !rig.GameObject.IsDestroyed) rig.GameObject.Destroy();
        rigs.Clear();
    }
}
