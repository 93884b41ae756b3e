/*
 * Walks a font file's structure and reports the first problem found. Check first proves that the
 * header and directory entries fit the file, and only then do Find and Require slice tables out of
 * it. Character maps are checked next, then glyph outlines if there is a 'glyf' table. Nested
 * checks report by throwing FontDamaged, which Problem turns into its message; Check also returns
 * some messages directly. The order matters, since later steps slice and index by values that
 * earlier steps have bounded.
 */
using System.Buffers.Binary;

namespace Trilane.Platform;

/// <summary>
/// Checks a TrueType/OpenType font file before it goes to a native font loader, which trusts every offset
/// and length it reads and crashes the process on a damaged file. It checks the size, the header, that
/// the table directory and every table lie within the file, the tables a loader needs with their sizes,
/// and, for TrueType outlines, that each glyph and each character map stays inside its own table (and
/// that composite glyphs do not refer to themselves). Pure: bytes in, a problem or null out.
/// </summary>
public static class FontFileCheck
{
    /// <summary>
    /// 33,554,432 bytes. The limit also keeps every checked offset and length well inside an int,
    /// which the casts in Find rely on.
    /// </summary>
    public const int MaxBytes = 32 << 20;
    private const uint TrueTypeVersion = 0x00010000, AppleTrueType = 0x74727565 /* 'true' */, CffOutlines = 0x4F54544F /* 'OTTO' */;
    private const uint Collection = 0x74746366 /* 'ttcf' */;
    // The composite depth fonts use in practice; deeper (or circular) references are refused.
    private const int MaxComponentDepth = 8;
    // A glyph's box may reach this many ems from the origin; beyond that the rasteriser would need huge bitmaps.
    private const int MaxGlyphExtentEms = 16;

    /// <summary>Why <paramref name="file"/> must not be loaded, or null when it looks sound.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        // Only FontDamaged becomes a message; any other exception reaches the caller, so the
        // checks must bound a read before making it.
        try { return Check(file); }
        catch (FontDamaged e) { return e.Message; }
    }

    private sealed class FontDamaged(string message) : Exception(message);

    private static FontDamaged Damaged(string why) => new(why);

    /// <summary>
    /// A ref struct because it holds a span. Present tells a missing table from one that is there
    /// but empty.
    /// </summary>
    private readonly ref struct Table(ReadOnlySpan<byte> data, bool present)
    {
        public readonly ReadOnlySpan<byte> Data = data;
        public readonly bool Present = present;
    }

    private static string? Check(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return $"{file.Length} bytes is too short for a font";
        if (file.Length > MaxBytes) return $"{file.Length} bytes is larger than the {MaxBytes >> 20} MiB a font may be";
        var version = U32(file, 0);
        if (version == Collection) return "a font collection, not a single font";
        if (version is not (TrueTypeVersion or AppleTrueType or CffOutlines)) return "not a TrueType or OpenType font (unknown header)";
        int numTables = U16(file, 4);
        if (numTables == 0) return "the font has no tables";
        if (12L + 16L * numTables > file.Length) return $"the table directory ({numTables} tables) runs past the end of the file";
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            // Added as 64-bit values, because two 32-bit ones could wrap: 0xFFFFFFF0 + 0x20 would
            // become 0x10 and pass.
            ulong offset = U32(file, rec + 8), length = U32(file, rec + 12);
            if (offset + length > (ulong)file.Length)
                return $"table '{TagText(file.Slice(rec, 4))}' lies outside the file (offset {offset}, length {length}, file {file.Length})";
        }

        // The minimum lengths cover the fixed fields read below, such as the glyph index format at
        // byte 50 of 'head' and the metric count at byte 34 of 'hhea'.
        var head = Require(file, "head", 54);
        var hhea = Require(file, "hhea", 36);
        var hmtx = Require(file, "hmtx", 0);
        var cmap = Require(file, "cmap", 4);
        var maxp = Find(file, "maxp");
        int unitsPerEm = U16(head.Data, 18);
        if (unitsPerEm < 16 || unitsPerEm > 16384) return $"'head' gives {unitsPerEm} units per em (16 to 16384 are valid)";
        // Without 'maxp' a loader assumes the most glyphs there can be.
        int glyphs = maxp.Present ? U16(maxp.Data, 4) : 0xFFFF;
        int longMetrics = U16(hhea.Data, 34);
        if (longMetrics == 0) return "'hhea' has no horizontal metrics";
        // Each long metric takes 4 bytes and each glyph after them 2: 100 glyphs with 40 long
        // metrics need 160 + 120 = 280. Max keeps the second part at 0 when there are more metrics
        // than glyphs.
        if (hmtx.Data.Length < 4L * longMetrics + 2L * Math.Max(0, glyphs - longMetrics))
            return $"'hmtx' is too short for {glyphs} glyphs";
        CheckCharacterMaps(cmap.Data);

        var glyf = Find(file, "glyf");
        // A 'glyf' table is checked whatever the header version says. Without one, an OpenType
        // header needs only a 'CFF ' table of at least one byte.
        if (glyf.Present)
        {
            var loca = Require(file, "loca", 0);
            int format = (short)U16(head.Data, 50);
            if (format is not (0 or 1)) return $"'head' gives an unknown glyph index format {format}";
            CheckGlyphs(glyf.Data, loca.Data, format, glyphs, unitsPerEm * MaxGlyphExtentEms);
        }
        else if (version == CffOutlines) Require(file, "CFF ", 1);
        else return "the font has neither TrueType nor CFF outlines";
        return null;
    }

    /// <summary>
    /// Takes the first record with the tag. The slice holds only because Check has already compared
    /// every record with the file length.
    /// </summary>
    private static Table Find(ReadOnlySpan<byte> file, string tag)
    {
        int numTables = U16(file, 4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            if (!TagIs(file.Slice(rec, 4), tag)) continue;
            return new Table(file.Slice((int)U32(file, rec + 8), (int)U32(file, rec + 12)), true);
        }
        return new Table(default, false);
    }

    private static Table Require(ReadOnlySpan<byte> file, string tag, int minLength)
    {
        var t = Find(file, tag);
        if (!t.Present) throw Damaged($"the font has no '{tag.TrimEnd()}' table");
        if (t.Data.Length < minLength) throw Damaged($"'{tag.TrimEnd()}' is {t.Data.Length} bytes, shorter than {minLength}");
        return t;
    }

    private static void CheckCharacterMaps(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        if (4L + 8L * count > cmap.Length) throw Damaged("the character map records run past 'cmap'");
        for (int i = 0; i < count; i++)
        {
            // A record is 8 bytes and its offset fills the last 4. The slice passed on runs to the
            // end of 'cmap', so each format has to check its own length.
            long offset = U32(cmap, 4 + 8 * i + 4);
            if (offset + 4 > cmap.Length) throw Damaged("a character map lies outside 'cmap'");
            CheckCharacterMap(cmap[(int)offset..]);
        }
    }

    /// <summary>The formats a loader reads; each must keep its reads inside its own declared length.</summary>
    private static void CheckCharacterMap(ReadOnlySpan<byte> sub)
    {
        int format = U16(sub, 0);
        switch (format)
        {
            case 0:
                Need(sub, 6 + 256, "format 0");
                break;
            case 4:
            {
                Need(sub, 14, "format 4");
                int length = U16(sub, 2);
                if (length > sub.Length) throw Damaged("a format 4 character map runs past 'cmap'");
                var map = sub[..length];
                int segments = U16(map, 6) / 2;
                // The header is 14 bytes, the pad 2, and the three arrays 2 bytes per segment
                // each. With 2 segments the range offsets start at 28 and end at 32.
                int ranges = 16 + 6 * segments;     // end codes, pad, start codes, deltas: then the range offsets
                Need(map, ranges + 2 * segments, "format 4 segments");
                for (int s = 0; s < segments; s++)
                {
                    int end = U16(map, 14 + 2 * s), start = U16(map, 16 + 2 * segments + 2 * s);
                    int rangeOffset = U16(map, ranges + 2 * s);
                    // A zero range offset means the glyph id comes from the delta alone, and a
                    // start above the end covers no characters, so neither reads the glyph array.
                    if (rangeOffset == 0 || start > end) continue;
                    // The glyph id of character c is read at &rangeOffset[s] + rangeOffset + 2 (c - start).
                    long last = ranges + 2L * s + rangeOffset + 2L * (end - start);
                    // With 2 segments, segment 0 covering 65 to 67 and a range offset of 4, last
                    // is 28 + 0 + 4 + 4 = 36, so the map must be at least 38 bytes long.
                    if (last + 2 > map.Length) throw Damaged("a format 4 character range points past its map");
                }
                break;
            }
            case 6:
            {
                Need(sub, 10, "format 6");
                int entries = U16(sub, 8);
                Need(sub, 10 + 2 * entries, "format 6 entries");
                break;
            }
            case 12 or 13:
            {
                Need(sub, 16, $"format {format}");
                // Held as a long so that 12 times a large 32-bit count cannot wrap round to a
                // small one.
                long groups = U32(sub, 12);
                if (16 + 12 * groups > sub.Length) throw Damaged($"a format {format} character map runs past 'cmap'");
                break;
            }
        }
    }

    private static void CheckGlyphs(ReadOnlySpan<byte> glyf, ReadOnlySpan<byte> loca, int format, int glyphs, int maxExtent)
    {
        int entry = format == 0 ? 2 : 4;
        // One entry more than there are glyphs, because a glyph ends where the next begins: 100
        // glyphs in the short format need 202 bytes.
        if (loca.Length < (glyphs + 1L) * entry) throw Damaged($"'loca' is too short for {glyphs} glyphs");
        // The short format stores half the offset, so a stored 150 means byte 300.
        long Offset(ReadOnlySpan<byte> l, int g) => format == 0 ? U16(l, 2 * g) * 2L : U32(l, 4 * g);
        for (int g = 0; g < glyphs; g++)
        {
            // Every range is checked before any glyph is walked, because a composite can refer to
            // a glyph with a higher number.
            long from = Offset(loca, g), to = Offset(loca, g + 1);
            if (from > to || to > glyf.Length) throw Damaged($"glyph {g} lies outside 'glyf'");
        }
        var depth = new sbyte[glyphs];     // 0 unchecked, -1 being checked, else depth + 1
        for (int g = 0; g < glyphs; g++) GlyphDepth(glyf, loca, g, glyphs, maxExtent, depth, Offset, level: 0);
    }

    private delegate long OffsetOf(ReadOnlySpan<byte> loca, int glyph);

    /// <summary>How deep glyph <paramref name="g"/>'s components nest (0 for a simple glyph), reached at <paramref name="level"/>.</summary>
    private static int GlyphDepth(ReadOnlySpan<byte> glyf, ReadOnlySpan<byte> loca, int g, int glyphs, int maxExtent, sbyte[] depth, OffsetOf offset, int level)
    {
        // A finished glyph is not walked again, however many composites share it; a stored 3 means
        // a depth of 2.
        if (depth[g] > 0) return depth[g] - 1;
        if (depth[g] < 0) throw Damaged($"composite glyph {g} refers to itself");
        if (level > MaxComponentDepth) throw Damaged($"composite glyphs nest more than {MaxComponentDepth} deep at glyph {g}");
        long from = offset(loca, g), to = offset(loca, g + 1);
        // Equal offsets mean a glyph with no outline, such as a space, so there is no header to
        // read.
        if (from == to) { depth[g] = 1; return 0; }
        var data = glyf[(int)from..(int)to];
        Need(data, 10, $"glyph {g}");
        // The four box coordinates are signed. Widening to int before Abs matters: Abs of the
        // short -32768 would throw an overflow that Problem does not catch.
        for (int i = 2; i < 10; i += 2)
            if (Math.Abs((int)(short)U16(data, i)) > maxExtent) throw Damaged($"glyph {g} has a box far larger than the font's em");
        int contours = (short)U16(data, 0);
        int result = 0;
        if (contours >= 0) CheckSimpleGlyph(data, contours, g);
        else
        {
            // Marks the glyph as being on the current path, so meeting it again further down is a
            // cycle.
            depth[g] = -1;
            int at = 10;
            const int Args16 = 0x1, HasScale = 0x8, MoreComponents = 0x20, XYScale = 0x40, TwoByTwo = 0x80;
            int flags;
            do
            {
                Need(data, at + 4, $"composite glyph {g}");
                flags = U16(data, at);
                int component = U16(data, at + 2);
                if (component >= glyphs) throw Damaged($"composite glyph {g} uses glyph {component}, which does not exist");
                // A component is 4 bytes of flags and index, 4 or 2 of arguments, and 0, 2, 4 or 8
                // of scale. Flags 0x61 give 4 + 4 + 4 = 12 bytes, with another component to
                // follow.
                at += 4 + ((flags & Args16) != 0 ? 4 : 2);
                at += (flags & HasScale) != 0 ? 2 : (flags & XYScale) != 0 ? 4 : (flags & TwoByTwo) != 0 ? 8 : 0;
                Need(data, at, $"composite glyph {g}");
                result = Math.Max(result, GlyphDepth(glyf, loca, component, glyphs, maxExtent, depth, offset, level + 1) + 1);
                // The level test cannot see depth already stored: a glyph using a finished one of
                // depth 8 reaches only level 1, yet its result is 9 and is refused here.
                if (result > MaxComponentDepth) throw Damaged($"composite glyphs nest more than {MaxComponentDepth} deep at glyph {g}");
            } while ((flags & MoreComponents) != 0);
        }
        depth[g] = (sbyte)(result + 1);
        return result;
    }

    /// <summary>Walks the outline's flags and coordinates as a loader would, within the glyph's own bytes.</summary>
    private static void CheckSimpleGlyph(ReadOnlySpan<byte> data, int contours, int g)
    {
        const int XShort = 0x2, YShort = 0x4, Repeat = 0x8, XSame = 0x10, YSame = 0x20;
        int at = 10 + 2 * contours;
        Need(data, at + 2, $"glyph {g}");
        int points = 0;
        for (int c = 0; c < contours; c++)
        {
            // The file stores the last point's index, so ends of 3 and 7 give running counts of 4
            // and 8. Counts may stay equal but not fall.
            int end = U16(data, 10 + 2 * c) + 1;
            if (end < points) throw Damaged($"glyph {g} has contours out of order");
            points = end;
        }
        at += 2 + U16(data, at);           // instructions
        int xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            Need(data, at + 1, $"glyph {g}");
            int flags = data[at++];
            int times = 1;
            if ((flags & Repeat) != 0) { Need(data, at + 1, $"glyph {g}"); times += data[at++]; }
            // A repeat byte of 5 makes 6 points share the flag. Points past the last one are cut
            // off, so they add no coordinate bytes.
            times = Math.Min(times, points - p);
            // A short coordinate takes 1 byte. Otherwise the same bit means no bytes are stored,
            // and without it the coordinate takes 2.
            xBytes += times * ((flags & XShort) != 0 ? 1 : (flags & XSame) != 0 ? 0 : 2);
            yBytes += times * ((flags & YShort) != 0 ? 1 : (flags & YSame) != 0 ? 0 : 2);
            p += times;
        }
        // The x and y coordinates follow the flags; only their total size matters, as their values
        // are not read.
        Need(data, at + xBytes + yBytes, $"glyph {g}");
    }

    /// <summary>
    /// The length is the end position counted from the start of the data, not the bytes still to
    /// read.
    /// </summary>
    private static void Need(ReadOnlySpan<byte> data, long length, string what)
    {
        if (length > data.Length) throw Damaged($"{what} runs past its table");
    }

    private static bool TagIs(ReadOnlySpan<byte> tag, string name) =>
        tag[0] == name[0] && tag[1] == name[1] && tag[2] == name[2] && tag[3] == name[3];

    private static string TagText(ReadOnlySpan<byte> tag)
    {
        Span<char> c = stackalloc char[4];
        // Bytes outside printable ASCII become '?', so a damaged tag cannot put control characters
        // in the message.
        for (int i = 0; i < 4; i++) c[i] = tag[i] is >= 0x20 and < 0x7F ? (char)tag[i] : '?';
        return new string(c);
    }

    /// <summary>
    /// Out-of-range reads throw FontDamaged rather than a span exception, so they end as a message
    /// from Problem.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> d, int at) =>
        at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : throw Damaged("a field runs past its table");

    private static uint U32(ReadOnlySpan<byte> d, int at) =>
        at >= 0 && at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d[at..]) : throw Damaged("a field runs past its table");
}
