using System.Runtime.InteropServices;

namespace Velloria.Engine.Ui;

/// <summary>
/// The elements of a <see cref="UiRoot"/> in drawing order (by <see cref="UiElement.Depth"/>, ties in
/// tree order, later on top), each with the intersection of the <see cref="UiClip"/> rectangles
/// above it. Keep one list and rebuild it every frame: the storage is reused, so a steady frame
/// allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private static readonly Comparison<UiDrawEntry> ByDepth = static (a, b) =>
        a.Element.Depth != b.Element.Depth ? a.Element.Depth.CompareTo(b.Element.Depth) : a.Order.CompareTo(b.Order);

    private readonly List<UiDrawEntry> _entries = new();

    /// <summary>The entries of the last <see cref="Build"/>, bottom first.</summary>
    public ReadOnlySpan<UiDrawEntry> Entries => CollectionsMarshal.AsSpan(_entries);

    public int Count => _entries.Count;

    /// <summary>Collects the drawn elements of <paramref name="root"/> (enabled, on active objects).</summary>
    public void Build(UiRoot root)
    {
        _entries.Clear();
        if (root.IsActiveAndEnabled) Visit(root.GameObject, UiRect.Infinite);
        _entries.Sort(ByDepth);
    }

    /// <summary>Fills <paramref name="into"/> with the enabled UI roots of the world on active objects, in tree order.</summary>
    public static void FindRoots(World world, List<UiRoot> into)
    {
        into.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) FindRoots(roots[i], into);
    }

    private static void FindRoots(GameObject go, List<UiRoot> into)
    {
        if (!go.ActiveSelf || go.PendingDestroy || go.IsDestroyed) return;
        var root = go.GetComponent<UiRoot>();
        if (root is not null && root.Enabled)
        {
            into.Add(root);
            return;
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) FindRoots(children[i].GameObject, into);
    }

    private void Visit(GameObject go, UiRect clip)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        clip = UiEventSystem.ClipOf(go, clip);
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement { Enabled: true, IsDestroyed: false } e)
                _entries.Add(new UiDrawEntry(e, clip, _entries.Count));
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, clip);
    }
}
