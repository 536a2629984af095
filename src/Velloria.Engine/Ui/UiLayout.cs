namespace Velloria.Engine.Ui;

/// <summary>Measuring helpers shared by the layout widgets.</summary>
public static class UiLayout
{
    /// <summary>
    /// The box (design units) around the rectangles of the enabled elements on <paramref name="go"/>
    /// and below it, skipping inactive objects and objects about to be destroyed.
    /// </summary>
    public static UiRect ContentBounds(GameObject go, out bool any)
    {
        var minX = float.PositiveInfinity;
        var minY = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxY = float.NegativeInfinity;
        Collect(go, ref minX, ref minY, ref maxX, ref maxY);
        any = minX <= maxX;
        return any ? new UiRect(minX, minY, maxX - minX, maxY - minY) : default;
    }

    private static void Collect(GameObject go, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        if (!go.ActiveSelf || go.PendingDestroy || go.IsDestroyed) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement { Enabled: true, IsDestroyed: false } e) continue;
            var (tl, size) = e.DesignRect;
            minX = MathF.Min(minX, tl.X);
            minY = MathF.Min(minY, tl.Y);
            maxX = MathF.Max(maxX, tl.X + size.X);
            maxY = MathF.Max(maxY, tl.Y + size.Y);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, ref minX, ref minY, ref maxX, ref maxY);
    }

    /// <summary>The first enabled element on the object itself, or null: what layouts measure an object by.</summary>
    public static UiElement? ElementOf(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement { Enabled: true, IsDestroyed: false } e) return e;
        return null;
    }
}
