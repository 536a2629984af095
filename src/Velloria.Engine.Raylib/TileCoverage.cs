using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Which tiles (<see cref="TileSize"/> pixels square) of a window-sized picture anything was drawn on, so that the
/// picture is laid over the window only there: over a 3D view most of the UI's layer is empty, and each pixel laid
/// costs the software rasterizer a blended texture lookup. Marks are cut to the clip set with <see cref="Clip"/>
/// and widened by a pixel for smoothed edges. Keeps its storage between pictures of the same size.
/// </summary>
public sealed class TileCoverage
{
    public const int TileSize = 16;

    private bool[] _tiles = [];
    private int _columns;
    private int _rows;
    private int _width;
    private int _height;
    private float _clipX0, _clipY0, _clipX1, _clipY1;

    /// <summary>Tiles marked since the last <see cref="Reset"/>.</summary>
    public int Marked { get; private set; }

    public int Total => _columns * _rows;

    /// <summary>Forgets every mark, for a picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Reset(int width, int height)
    {
        (_width, _height) = (Math.Max(0, width), Math.Max(0, height));
        _columns = (_width + TileSize - 1) / TileSize;
        _rows = (_height + TileSize - 1) / TileSize;
        if (_tiles.Length != _columns * _rows) _tiles = new bool[_columns * _rows];
        else Array.Clear(_tiles);
        Marked = 0;
        NoClip();
    }

    /// <summary>Marks are cut to this rectangle (window pixels) until the next clip.</summary>
    public void Clip(float x, float y, float width, float height) => (_clipX0, _clipY0, _clipX1, _clipY1) = (x, y, x + width, y + height);

    public void NoClip() => (_clipX0, _clipY0, _clipX1, _clipY1) = (float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>Marks the tiles under a rectangle drawn at (<paramref name="x"/>, <paramref name="y"/>), <paramref name="margin"/> pixels wider all round.</summary>
    public void Mark(float x, float y, float width, float height, float margin = 1f)
    {
        var x0 = MathF.Max(MathF.Min(x, x + width) - margin, _clipX0);
        var y0 = MathF.Max(MathF.Min(y, y + height) - margin, _clipY0);
        var x1 = MathF.Min(MathF.Max(x, x + width) + margin, _clipX1);
        var y1 = MathF.Min(MathF.Max(y, y + height) + margin, _clipY1);
        if (!(x1 > x0 && y1 > y0)) return;
        var c0 = Math.Clamp((int)MathF.Floor(x0 / TileSize), 0, _columns);
        var c1 = Math.Clamp((int)MathF.Ceiling(x1 / TileSize), 0, _columns);
        var r0 = Math.Clamp((int)MathF.Floor(y0 / TileSize), 0, _rows);
        var r1 = Math.Clamp((int)MathF.Ceiling(y1 / TileSize), 0, _rows);
        for (var r = r0; r < r1; r++)
            for (var c = c0; c < c1; c++)
            {
                ref var tile = ref _tiles[r * _columns + c];
                if (tile) continue;
                tile = true;
                Marked++;
            }
    }

    /// <summary>Marks everything (a picture whose extent is not known).</summary>
    public void MarkAll()
    {
        Array.Fill(_tiles, true);
        Marked = _tiles.Length;
    }

    public bool IsMarked(int column, int row) => _tiles[row * _columns + column];

    /// <summary>
    /// Draws the marked parts of <paramref name="picture"/> (a render texture of the coverage's size, stored bottom-up)
    /// one for one at the window's top left, in the blend mode in force: a quad per run of marked tiles in a row.
    /// </summary>
    public void DrawMarked(Texture2D picture)
    {
        for (var r = 0; r < _rows; r++)
        {
            var c = 0;
            while (c < _columns)
            {
                if (!_tiles[r * _columns + c])
                {
                    c++;
                    continue;
                }
                var start = c;
                while (c < _columns && _tiles[r * _columns + c]) c++;
                var x = start * TileSize;
                var y = r * TileSize;
                var w = Math.Min(c * TileSize, _width) - x;
                var h = Math.Min(y + TileSize, _height) - y;
                // Rows counted from the top are rows counted from the bottom of the stored picture; a negative height flips them upright.
                RL.DrawTexturePro(picture, new Rectangle(x, picture.Height - y - h, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
        }
    }
}
