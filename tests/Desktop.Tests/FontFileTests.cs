/*
 * Feeds whole, damaged and missing font files to FontFileCheck.Problem and UiFonts.ReadChecked.
 * The helpers find tables in the real font and overwrite chosen fields in a fresh copy, so each
 * damaged case differs from a working font in a known way. Other cases cut the file short or use
 * seeded random bytes, which makes a failure repeatable. The on-disk tests write into a temporary
 * directory that belongs to one test instance.
 */
using System.Buffers.Binary;
using System.Text;
using Trilane.Platform;

namespace Trilane.Desktop.Tests;

/// <summary>Damaged font files never reach the native loader: each is refused with a reason, and the game falls back with one error.</summary>
public sealed class FontFileTests : IDisposable
{
    private static readonly string RealFont = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf");
    private readonly string _dir = Directory.CreateTempSubdirectory("trilane-font-").FullName;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own directory and
    /// removes it here.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static byte[] Font() => File.ReadAllBytes(RealFont);

    /// <summary>Offset and length of a table of the real font.</summary>
    private static (int record, int offset, int length) TableOf(byte[] font, string tag)
    {
        // The table count is at byte 4 and the directory starts at byte 12, with 16 bytes a
        // record: tag, checksum, offset at +8 and length at +12. Record 2 therefore starts at 12 +
        // 32 = 44. All numbers are big-endian.
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            if (Encoding.ASCII.GetString(font, rec, 4) == tag)
                return (rec, (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12)));
        }
        throw new InvalidOperationException(tag);
    }

    /// <summary>
    /// Reads the file anew for each call, so a patch never leaks into another case.
    /// </summary>
    private static byte[] Patched(Action<byte[]> patch)
    {
        var f = Font();
        patch(f);
        return f;
    }

    /// <summary>
    /// The cast keeps the low 16 bits, so a value up to 0xFFFF is written unchanged.
    /// </summary>
    private static void U16(byte[] f, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at), (ushort)v);
    private static void U32(byte[] f, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), v);

    /// <summary>The first glyph with an outline (a non-empty 'loca' range) of at least <paramref name="bytes"/> bytes.</summary>
    private static int GlyphWithData(byte[] f, int bytes, out int glyfOffset)
    {
        var loca = TableOf(f, "loca");
        var head = TableOf(f, "head");
        // The field at offset 50 of 'head' selects the 'loca' format: 1 means 32-bit byte offsets,
        // otherwise 16-bit entries hold half the offset, so a stored 150 means byte 300.
        bool longFormat = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(head.offset + 50)) == 1;
        long At(int g) => longFormat ? BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca.offset + 4 * g)) : BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca.offset + 2 * g)) * 2L;
        // A glyph's size is the next 'loca' entry minus its own. The loop has no bound, so the
        // font must contain a glyph of the requested size.
        for (int g = 0; ; g++)
            if (At(g + 1) - At(g) >= bytes) { glyfOffset = TableOf(f, "glyf").offset + (int)At(g); return g; }
    }

    /// <summary>
    /// Rows hold functions, so the bytes are built when a case runs. Patches at record + 8 and + 12
    /// change a table's offset and length in the directory; the others hit fields inside a table,
    /// such as units per em at 'head' + 18 and the glyph count at 'maxp' + 4. In a glyph, byte 0
    /// starts the contour count, byte 6 the right edge of its box and byte 10 the first contour's
    /// end point, so 12 bytes of data are enough for those patches.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> DamagedFonts => new()
    {
        { "empty", () => [] },
        { "eleven bytes", () => Font()[..11] },
        { "header only", () => Font()[..12] },
        { "directory cut", () => Font()[..100] },
        { "cut inside the glyphs", () => Font()[..40_000] },
        { "last byte missing", () => Font()[..^1] },
        { "random bytes", () => { var b = new byte[100_000]; new Random(5).NextBytes(b); return b; } },
        { "random bytes after a good header", () => { var b = new byte[100_000]; new Random(6).NextBytes(b); Font().AsSpan(0, 12).CopyTo(b); return b; } },
        { "a collection", () => Patched(f => U32(f, 0, 0x74746366)) },
        { "a table past the end", () => Patched(f => U32(f, TableOf(f, "glyf").record + 8, 0xFFFF_FF00)) },
        { "a length past the end", () => Patched(f => U32(f, TableOf(f, "hmtx").record + 12, 0x7FFF_FFFF)) },
        { "no character map", () => Patched(f => f[TableOf(f, "cmap").record] = (byte)'x') },
        { "zero units per em", () => Patched(f => U16(f, TableOf(f, "head").offset + 18, 0)) },
        { "more glyphs than 'loca' holds", () => Patched(f => U16(f, TableOf(f, "maxp").offset + 4, 0xFFFF)) },
        { "a glyph past 'glyf'", () => Patched(f => { var l = TableOf(f, "loca"); f[l.offset + l.length - 2] = 0xFF; f[l.offset + l.length - 1] = 0xFF; f[l.offset + l.length - 3] = 0xFF; }) },
        { "a character map past 'cmap'", () => Patched(f => U32(f, TableOf(f, "cmap").offset + 8, 0x00FF_FFFF)) },
        { "a glyph whose points run past it", () => Patched(f => { GlyphWithData(f, 12, out var at); U16(f, at, 1); U16(f, at + 10, 0x7FFF); }) },
        { "a glyph with a huge box", () => Patched(f => { GlyphWithData(f, 12, out var at); U16(f, at + 6, 0x7FFF); }) },
        { "a composite glyph made of itself", () => Patched(f =>
            {
                // The patches below reach byte 13 of the glyph, so asking for 16 bytes keeps them
                // inside its own data.
                int g = GlyphWithData(f, 16, out var at);
                U16(f, at, 0xFFFF);          // contours -1: composite
                U16(f, at + 10, 0);          // byte arguments, no more components
                // The component's glyph index is the glyph's own, so following components without
                // a limit would never end.
                U16(f, at + 12, g);
            }) },
    };

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_refused_with_a_reason(string why, Func<byte[]> bytes)
    {
        var problem = FontFileCheck.Problem(bytes());
        Assert.False(string.IsNullOrWhiteSpace(problem), why);
    }

    [Fact]
    public void The_shipped_font_passes()
    {
        Assert.Null(FontFileCheck.Problem(Font()));
    }

    [Fact]
    public void Randomly_damaged_fonts_never_make_the_check_itself_fail()
    {
        // The fixed seed makes the same 300 damaged fonts on each run.
        var rng = new Random(11);
        var font = Font();
        for (int i = 0; i < 300; i++)
        {
            // Cloning keeps damage from adding up over the rounds. Each copy then gets one to
            // seven overwrites, as the upper bound of Next is exclusive.
            var f = (byte[])font.Clone();
            for (int k = rng.Next(1, 8); k > 0; k--)
            {
                // Mostly the directory and the small tables a loader reads first, sometimes anywhere.
                int at = rng.Next(3) == 0 ? rng.Next(f.Length) : rng.Next(Math.Min(f.Length, 400));
                f[at] = (byte)rng.Next(256);
            }
            // About one round in four also cuts the file, at a length from 0 to one byte short, so
            // empty input can occur too.
            var cut = rng.Next(4) == 0 ? f[..rng.Next(f.Length)] : f;
            _ = FontFileCheck.Problem(cut);    // a reason or null, never an exception
        }
    }

    public static TheoryData<string, Func<byte[]>> FilesOnDisk => new()
    {
        { "truncated", () => Font()[..3000] },
        { "random bytes", () => { var b = new byte[100_000]; new Random(5).NextBytes(b); return b; } },
    };

    [Theory]
    [MemberData(nameof(FilesOnDisk))]
    public void A_damaged_font_file_gives_one_error_naming_it_and_no_bytes_for_the_loader(string why, Func<byte[]> bytes)
    {
        var path = Path.Combine(_dir, "Broken.ttf");
        File.WriteAllBytes(path, bytes());
        using var cap = Log.Capture();
        Assert.Null(UiFonts.ReadChecked("Broken", path));
        // Single covers entries of all levels, so an extra warning or information line would fail
        // the test as well.
        var error = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Message);
        Assert.Contains("built-in font", error.Message, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void A_sound_font_file_is_read_without_a_word_and_a_missing_one_is_an_error()
    {
        using var cap = Log.Capture();
        Assert.Equal(Font(), UiFonts.ReadChecked("Comfortaa", RealFont));
        // Must come before the missing file is read: it proves the sound font logged nothing, so
        // the single entry below belongs to the missing one.
        Assert.Empty(cap.Entries);
        Assert.Null(UiFonts.ReadChecked("Gone", Path.Combine(_dir, "gone.ttf")));
        Assert.Contains("gone.ttf", Assert.Single(cap.Entries).Message);
    }
}
