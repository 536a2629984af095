using System.Numerics;
using System.Runtime.CompilerServices;
using Velloria.Engine.Resources;

namespace Velloria.Engine.Ar;

/// <summary>
/// A printed picture that a <see cref="TrackingCamera"/> looks for. The picture lies in the object's
/// x-z plane, centred on it, printed side up (+y), <see cref="Size"/> units wide (x) and deep (z).
/// The object's first child is the anchor: what is built under it shows only while the picture is
/// tracked, that is while a switched-on tracking camera sees it.
/// </summary>
public sealed class ImageTarget : Component
{
    private static readonly ConditionalWeakTable<World, List<ImageTarget>> ByWorld = new();

    /// <summary>Width (x) and depth (z) of the printed picture, in units.</summary>
    public Vector2 Size = new(24f, 24f);

    /// <summary>The printed picture (what the target database holds).</summary>
    public TextureAsset? Picture;

    /// <summary>True while a tracking camera sees the picture.</summary>
    public bool IsTracked { get; private set; }

    /// <summary>How often tracking was found or lost (for diagnostics and tests).</summary>
    public int TrackingChanges { get; private set; }

    /// <summary>Tracking found (true) or lost (false) the picture.</summary>
    public event Action<ImageTarget, bool>? TrackingChanged;

    /// <summary>The object under which tracked content is built: the first child.</summary>
    public GameObject? Anchor => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    /// <summary>The switched-on targets of a world, in the order they were switched on.</summary>
    public static IReadOnlyList<ImageTarget> In(World world) => ByWorld.GetOrCreateValue(world);

    /// <summary>A point of the printed picture: u and v from 0 to 1 across its width and depth.</summary>
    public Vector3 PointOnPicture(float u, float v) =>
        Vector3.Transform(new Vector3((u - 0.5f) * Size.X, 0f, (v - 0.5f) * Size.Y), Transform.LocalToWorld);

    /// <summary>The side the picture is printed on, in world space.</summary>
    public Vector3 PrintedSide => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, Transform.LocalToWorld));

    /// <summary>Shows or hides the anchor as tracking finds or loses the picture.</summary>
    public void SetTracked(bool tracked)
    {
        var anchor = Anchor;
        if (anchor is not null && anchor.ActiveSelf != tracked) anchor.SetActive(tracked);
        if (IsTracked == tracked) return;
        IsTracked = tracked;
        TrackingChanges++;
        TrackingChanged?.Invoke(this, tracked);
    }

    protected override void OnCreate()
    {
        // Nothing is tracked before a camera has looked.
        Anchor?.SetActive(false);
    }

    protected override void OnEnable()
    {
        var list = ByWorld.GetOrCreateValue(World!);
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable()
    {
        if (World is { } world && ByWorld.TryGetValue(world, out var list)) list.Remove(this);
        SetTracked(false);
    }
}
