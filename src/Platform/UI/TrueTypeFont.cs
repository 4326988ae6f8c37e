using System.Buffers.Binary;

namespace Orvo.Platform.UI;

/// <summary>
/// The horizontal metrics of one TrueType face, read straight from the file: which characters it has and how far
/// each advances. Advances follow the window's rasteriser exactly (design units scaled so that ascent minus descent
/// is the pixel height, truncated to whole pixels at the size the glyphs are baked at), so text laid out without a
/// window breaks its lines where the window's does.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly ushort[] _advances;
    private readonly Dictionary<int, int> _glyphs;

    private TrueTypeFont(string path, ushort[] advances, Dictionary<int, int> glyphs, int ascent, int descent)
    {
        Path = path;
        _advances = advances;
        _glyphs = glyphs;
        Ascent = ascent;
        Descent = descent;
    }

    /// <summary>The file the metrics were read from.</summary>
    public string Path { get; }

    /// <summary>Ascent in design units (positive).</summary>
    public int Ascent { get; }

    /// <summary>Descent in design units (negative).</summary>
    public int Descent { get; }

    /// <summary>Every character the face maps to a glyph.</summary>
    public IEnumerable<int> Codepoints => _glyphs.Keys;

    /// <summary>Reads a .ttf or .otf file. Throws <see cref="InvalidDataException"/> naming the file and the table when it is not one.</summary>
    public static TrueTypeFont Load(string path)
    {
        var data = File.ReadAllBytes(path);
        try
        {
            return Parse(path, data);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"{path}: truncated font file", e);
        }
    }

    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>
    /// Advance of <paramref name="codepoint"/> in pixels when its glyph is baked at <paramref name="bakedSize"/>
    /// pixels: whole pixels, truncated, as the rasteriser stores them. 0 for a character the face does not have.
    /// </summary>
    public int BakedAdvance(int codepoint, int bakedSize)
    {
        if (!_glyphs.TryGetValue(codepoint, out var glyph))
        {
            return 0;
        }

        var units = _advances[Math.Min(glyph, _advances.Length - 1)];
        var scale = bakedSize / (float)(Ascent - Descent);
        return (int)(units * scale);
    }

    private static TrueTypeFont Parse(string path, byte[] data)
    {
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
        {
            throw new InvalidDataException($"{path}: expected a single TrueType or OpenType face (a .ttc collection is not supported)");
        }

        var tableCount = U16(data, 4);
        int cmap = -1, hhea = -1, hmtx = -1;
        for (var i = 0; i < tableCount; i++)
        {
            var record = 12 + (16 * i);
            var offset = (int)U32(data, record + 8);
            switch (System.Text.Encoding.ASCII.GetString(data, record, 4))
            {
                case "cmap": cmap = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
            }
        }

        if (cmap < 0 || hhea < 0 || hmtx < 0)
        {
            throw new InvalidDataException($"{path}: missing the {(cmap < 0 ? "cmap" : hhea < 0 ? "hhea" : "hmtx")} table");
        }

        var ascent = (short)U16(data, hhea + 4);
        var descent = (short)U16(data, hhea + 6);
        var metricCount = U16(data, hhea + 34);
        var advances = new ushort[Math.Max((int)metricCount, 1)];
        for (var i = 0; i < metricCount; i++)
        {
            advances[i] = U16(data, hmtx + (4 * i));
        }

        return new TrueTypeFont(path, advances, ReadCharacterMap(path, data, cmap), ascent, descent);
    }

    // The Unicode subtable the rasteriser itself uses: the last Unicode-platform or Windows BMP/full record.
    private static Dictionary<int, int> ReadCharacterMap(string path, byte[] data, int cmap)
    {
        var count = U16(data, cmap + 2);
        var chosen = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (8 * i);
            var platform = U16(data, record);
            var encoding = U16(data, record + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                chosen = cmap + (int)U32(data, record + 4);
            }
        }

        if (chosen < 0)
        {
            throw new InvalidDataException($"{path}: cmap has no Unicode subtable");
        }

        var map = new Dictionary<int, int>();
        switch (U16(data, chosen))
        {
            case 4:
                ReadFormat4(data, chosen, map);
                break;
            case 12:
                ReadFormat12(data, chosen, map);
                break;
            case var format:
                throw new InvalidDataException($"{path}: cmap subtable format {format} is not supported (expected 4 or 12)");
        }

        return map;
    }

    private static void ReadFormat4(byte[] data, int table, Dictionary<int, int> map)
    {
        var segments = U16(data, table + 6) / 2;
        var ends = table + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            int start = U16(data, starts + (2 * s));
            int end = U16(data, ends + (2 * s));
            var delta = (short)U16(data, deltas + (2 * s));
            var rangeOffsetAt = rangeOffsets + (2 * s);
            int rangeOffset = U16(data, rangeOffsetAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(data, rangeOffsetAt + rangeOffset + (2 * (c - start)));
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    map[c] = glyph;
                }
            }
        }
    }

    private static void ReadFormat12(byte[] data, int table, Dictionary<int, int> map)
    {
        var groups = (int)U32(data, table + 12);
        for (var g = 0; g < groups; g++)
        {
            var at = table + 16 + (12 * g);
            var start = (int)U32(data, at);
            var end = (int)U32(data, at + 4);
            var glyph = (int)U32(data, at + 8);
            for (var c = start; c <= end; c++)
            {
                if (glyph + c - start != 0)
                {
                    map[c] = glyph + c - start;
                }
            }
        }
    }

    private static ushort U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    private static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
