using System.Numerics;
using Raylib_cs;
using Velloria.Engine.Ui;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Velloria.Engine.Raylib;

/// <summary>Draws the UI trees of the world over the scene, in depth order, scaled to the window.</summary>
public sealed class UiRenderer
{
    private readonly TextureCache _textures;
    private readonly List<UiRoot> _roots = new();
    private readonly List<UiElement> _elements = new();
    private readonly Comparison<UiElement> _byDepth;
    private readonly Dictionary<UiElement, int> _order = new(ReferenceEqualityComparer.Instance);

    public UiRenderer(TextureCache textures)
    {
        _textures = textures;
        _byDepth = (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : _order[a].CompareTo(_order[b]);
    }

    public void Draw(World world, int width, int height)
    {
        _roots.Clear();
        foreach (var r in world.Roots) CollectRoots(r, _roots);
        foreach (var root in _roots) DrawRoot(root, width, height);
    }

    private void DrawRoot(UiRoot root, int width, int height)
    {
        _elements.Clear();
        _order.Clear();
        CollectElements(root.GameObject, _elements);
        for (var i = 0; i < _elements.Count; i++) _order[_elements[i]] = i;
        _elements.Sort(_byDepth);
        var scale = root.ScaleFor(height);
        var origin = new Vector2(width * 0.5f, height * 0.5f);
        foreach (var e in _elements)
        {
            var (topLeft, size) = e.DesignRect;
            var dest = new Rectangle(origin.X + topLeft.X * scale, origin.Y + topLeft.Y * scale, size.X * scale, size.Y * scale);
            if (e is UiTexture { Texture: not null } tex)
            {
                var t = _textures.Get(tex.Texture);
                RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0f, ToRl(e.Tint));
            }
        }
    }

    private static void CollectRoots(GameObject go, List<UiRoot> into)
    {
        if (!go.ActiveSelf) return;
        var root = go.GetComponent<UiRoot>();
        if (root is not null && root.Enabled) { into.Add(root); return; }
        foreach (var c in go.Transform.Children) CollectRoots(c.GameObject, into);
    }

    private static void CollectElements(GameObject go, List<UiElement> into)
    {
        if (!go.ActiveSelf) return;
        foreach (var c in go.Components)
            if (c is UiElement e && e.Enabled && !e.IsDestroyed) into.Add(e);
        foreach (var child in go.Transform.Children) CollectElements(child.GameObject, into);
    }

    internal static RlColor ToRl(Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
