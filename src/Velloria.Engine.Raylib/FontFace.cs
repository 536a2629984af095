using System.Buffers.Binary;
using System.Text;

namespace Velloria.Engine.Raylib;

/// <summary>
/// One face of a TrueType or OpenType font file (or of a font collection): which characters it
/// has, their advances and its vertical metrics, read from the font's own tables. It also keeps a
/// standalone copy of the face for the glyph rasteriser, with the line metrics rewritten (ascent 0,
/// descent one em) so that the rasteriser's size is the em size in pixels and the glyph offsets it
/// reports are measured from the baseline.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, ushort> _glyphs;
    private readonly ushort[] _advances;
    private readonly float _unitsToEm;

    private FontFace(string name, Dictionary<int, ushort> glyphs, ushort[] advances, int unitsPerEm, int ascender, int descender, byte[] rasterData, bool hasOutlines)
    {
        Name = name;
        HasOutlines = hasOutlines;
        _glyphs = glyphs;
        _advances = advances;
        UnitsPerEm = unitsPerEm;
        _unitsToEm = 1f / unitsPerEm;
        Ascent = ascender * _unitsToEm;
        Descent = -descender * _unitsToEm;
        RasterData = rasterData;
    }

    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>True when the glyphs are outlines (a 'glyf' or 'CFF ' table) the rasteriser can draw; colour-bitmap faces have none.</summary>
    public bool HasOutlines { get; }

    /// <summary>How far the face reaches above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>How far the face reaches below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    /// <summary>The number of characters the face maps to glyphs.</summary>
    public int CharacterCount => _glyphs.Count;

    /// <summary>The face as a standalone font file with baseline-relative line metrics, for the rasteriser.</summary>
    public byte[] RasterData { get; }

    /// <summary>True when the face has a glyph for the character.</summary>
    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>The advance of the character in ems, or false when the face lacks it.</summary>
    public bool TryGetAdvance(int codepoint, out float advance)
    {
        if (_glyphs.TryGetValue(codepoint, out var glyph))
        {
            advance = _advances[Math.Min(glyph, _advances.Length - 1)] * _unitsToEm;
            return true;
        }
        advance = 0;
        return false;
    }

    /// <summary>The advance of the face's missing-character glyph, in ems.</summary>
    public float MissingAdvance => _advances.Length > 0 ? _advances[0] * _unitsToEm : 0.5f;

    /// <summary>The number of faces in a font file (more than one for a collection).</summary>
    public static int CountFaces(ReadOnlySpan<byte> file) =>
        file.Length >= 12 && Tag(file, 0) == "ttcf" ? (int)U32(file, 8) : 1;

    /// <summary>Reads face <paramref name="index"/> of a font file; throws <see cref="FormatException"/> when it is not a usable font.</summary>
    public static FontFace Load(string name, byte[] file, int index = 0)
    {
        try
        {
            return Read(name, file, index);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new FormatException($"Font '{name}' is damaged.", e);
        }
    }

    private static FontFace Read(string name, byte[] file, int index)
    {
        var data = file.AsSpan();
        var faceStart = 0;
        if (data.Length >= 12 && Tag(data, 0) == "ttcf")
        {
            var count = (int)U32(data, 8);
            if (index < 0 || index >= count) throw new FormatException($"Font '{name}' has no face {index}.");
            faceStart = (int)U32(data, 12 + 4 * index);
        }
        var tableCount = U16(data, faceStart + 4);
        var tables = new List<(string Tag, int Offset, int Length)>(tableCount);
        for (var i = 0; i < tableCount; i++)
        {
            var rec = faceStart + 12 + 16 * i;
            var offset = (int)U32(data, rec + 8);
            var length = (int)U32(data, rec + 12);
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new FormatException($"Font '{name}' has a table outside the file.");
            tables.Add((Tag(data, rec), offset, length));
        }

        int Find(string tag)
        {
            foreach (var t in tables)
                if (t.Tag == tag) return t.Offset;
            throw new FormatException($"Font '{name}' has no '{tag.Trim()}' table.");
        }

        var head = Find("head");
        var hhea = Find("hhea");
        var maxp = Find("maxp");
        var hmtx = Find("hmtx");
        var cmap = Find("cmap");
        var unitsPerEm = U16(data, head + 18);
        if (unitsPerEm == 0) throw new FormatException($"Font '{name}' has no em size.");
        var ascender = (short)U16(data, hhea + 4);
        var descender = (short)U16(data, hhea + 6);
        var metricCount = U16(data, hhea + 34);
        var glyphCount = U16(data, maxp + 4);
        if (metricCount == 0) throw new FormatException($"Font '{name}' has no advances.");

        var advances = new ushort[Math.Max(glyphCount, metricCount)];
        for (var g = 0; g < advances.Length; g++)
            advances[g] = g < metricCount ? U16(data, hmtx + 4 * g) : advances[metricCount - 1];

        var glyphs = ReadCharacterMap(data, cmap, name);
        var outlines = tables.Exists(t => t.Tag is "glyf" or "CFF ");
        return new FontFace(name, glyphs, advances, unitsPerEm, ascender, descender, Standalone(data, faceStart, tables, hhea, unitsPerEm), outlines);
    }

    private static Dictionary<int, ushort> ReadCharacterMap(ReadOnlySpan<byte> data, int cmap, string name)
    {
        var count = U16(data, cmap + 2);
        int full = -1, basic = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var platform = U16(data, rec);
            var encoding = U16(data, rec + 2);
            var sub = cmap + (int)U32(data, rec + 4);
            var format = U16(data, sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && full < 0) full = sub;
            else if (format == 4 && basic < 0) basic = sub;
        }
        var map = new Dictionary<int, ushort>();
        if (full >= 0)
        {
            var groups = U32(data, full + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = full + 16 + 12 * g;
                var start = U32(data, at);
                var end = Math.Min(U32(data, at + 4), 0x10FFFFu);
                var glyph = U32(data, at + 8);
                for (var c = start; c <= end; c++, glyph++)
                    if (glyph is > 0 and <= ushort.MaxValue) map[(int)c] = (ushort)glyph;
            }
            return map;
        }
        if (basic < 0) throw new FormatException($"Font '{name}' has no Unicode character map.");
        var segments = U16(data, basic + 6) / 2;
        var ends = basic + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            var delta = (short)U16(data, deltas + 2 * s);
            var rangeAt = ranges + 2 * s;
            var range = U16(data, rangeAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(data, rangeAt + range + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    /// <summary>Copies the face's tables into a file of its own, with ascent 0 and descent one em.</summary>
    private static byte[] Standalone(ReadOnlySpan<byte> data, int faceStart, List<(string Tag, int Offset, int Length)> tables, int hhea, int unitsPerEm)
    {
        var size = 12 + 16 * tables.Count;
        foreach (var t in tables) size += (t.Length + 3) & ~3;
        var output = new byte[size];
        data.Slice(faceStart, 12).CopyTo(output);
        var at = 12 + 16 * tables.Count;
        for (var i = 0; i < tables.Count; i++)
        {
            var (tag, offset, length) = tables[i];
            var body = output.AsSpan(at, length);
            data.Slice(offset, length).CopyTo(body);
            if (offset == hhea)
            {
                BinaryPrimitives.WriteInt16BigEndian(body[4..], 0);
                BinaryPrimitives.WriteInt16BigEndian(body[6..], (short)-unitsPerEm);
                BinaryPrimitives.WriteInt16BigEndian(body[8..], 0);
            }
            var rec = output.AsSpan(12 + 16 * i, 16);
            Encoding.ASCII.GetBytes(tag, rec);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], Checksum(output.AsSpan(at, (length + 3) & ~3)));
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)length);
            at += (length + 3) & ~3;
        }
        return output;
    }

    private static uint Checksum(ReadOnlySpan<byte> table)
    {
        uint sum = 0;
        for (var i = 0; i + 4 <= table.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        return sum;
    }

    private static string Tag(ReadOnlySpan<byte> data, int at) => Encoding.ASCII.GetString(data.Slice(at, 4));

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
