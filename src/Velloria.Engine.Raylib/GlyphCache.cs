namespace Velloria.Engine.Raylib;

/// <summary>
/// Owns the glyph atlases, one per (face, pixel size). An atlas is made the first time text of
/// that face is drawn at that size (printable ASCII comes with every atlas of a Latin face; other
/// characters are added when a text first needs them), and dropped, with its texture, when no text
/// has used it for <see cref="KeepFrames"/> frames (sizes of a window size left behind).
/// </summary>
public sealed class GlyphCache : IDisposable
{
    /// <summary>Frames an unused atlas is kept (about ten seconds at 60 frames a second).</summary>
    public const int KeepFrames = 600;

    /// <summary>How often (frames) unused atlases are looked for.</summary>
    private const int SweepInterval = 60;

    private readonly Dictionary<(FontFace Face, int Size), GlyphAtlas> _atlases = new();
    private readonly List<GlyphAtlas> _all = new();
    private long _frame;

    /// <summary>The frames counted so far (<see cref="BeginFrame"/> calls).</summary>
    public long Frame => _frame;

    public int Count => _all.Count;

    /// <summary>The atlases in the order they were made.</summary>
    public IReadOnlyList<GlyphAtlas> Atlases => _all;

    /// <summary>Counts a frame and, now and then, drops atlases that went unused for long. Call before drawing.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepInterval == 0) DropUnused(KeepFrames);
    }

    /// <summary>
    /// The atlas of a face at a pixel size, made when missing (a new Latin atlas, <paramref name="latin"/>,
    /// starts with printable ASCII); marks it used this frame.
    /// </summary>
    public GlyphAtlas Get(FontFace face, int pixelSize, bool latin = false)
    {
        if (!_atlases.TryGetValue((face, pixelSize), out var atlas))
        {
            atlas = new GlyphAtlas(face, pixelSize);
            if (latin)
                for (var c = 32; c < 127; c++)
                    if (face.Has(c)) atlas.Request(c);
            _atlases[(face, pixelSize)] = atlas;
            _all.Add(atlas);
        }
        atlas.LastUsedFrame = _frame;
        return atlas;
    }

    public bool Contains(FontFace face, int pixelSize) => _atlases.ContainsKey((face, pixelSize));

    /// <summary>Rasterises what every atlas has queued.</summary>
    public void UpdatePending()
    {
        for (var i = 0; i < _all.Count; i++)
            if (_all[i].HasPending) _all[i].Update();
    }

    /// <summary>Unloads the atlases not used in the last <paramref name="frames"/> frames.</summary>
    public void DropUnused(long frames)
    {
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            var atlas = _all[i];
            if (_frame - atlas.LastUsedFrame <= frames) continue;
            _atlases.Remove((atlas.Face, atlas.PixelSize));
            _all.RemoveAt(i);
            atlas.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var atlas in _all) atlas.Dispose();
        _all.Clear();
        _atlases.Clear();
    }
}
