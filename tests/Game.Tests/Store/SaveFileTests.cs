/*
 * Checks how PlayerData keeps owned skins and trails in its file through first start, purchases,
 * resizing, repair, undecodable bytes and failed writes. Each test instance has a temporary folder
 * of its own. Boot ends the previous host and starts a new one on that folder, so a second Boot
 * acts as a restart, while ReadFile decodes what is really on disk, apart from the keeper in
 * memory. IndependentFile writes a valid file by hand, and Corrupt damages one made by
 * SaveFileFormat.Encode.
 */
using System.Text;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The save file: its records, its repair, and what a broken file or a failed write does.</summary>
public sealed class SaveFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trilane-save-").FullName;
    private HeadlessHost? _host;

    public void Dispose()
    {
        // The host goes before the folder it works in. A folder that cannot be deleted because of
        // an IOException is left behind and does not fail the test.
        _host?.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Joined without a separator, so FileName has to begin with one for the file to land inside
    /// the folder.
    /// </summary>
    private string SavePath => _dir + SaveSystem.FileName;

    /// <summary>A keeper started as the scene would start it, in a fresh engine on this test's folder.</summary>
    private PlayerData Boot(int skins, int trails = 16, bool devFirstTime = false, bool openAll = false, SettingsStore? settings = null)
    {
        _host?.Dispose();
        _host = new HeadlessHost(new EngineOptions { Seed = 3, DataDir = _dir, Settings = settings });
        var obj = new SceneObject("Player Data");
        // The counts and switches must be set before the object wakes, because waking is when the
        // file is read, repaired and written. Switched on from the start, it would work with the
        // default counts.
        obj.SetActive(false);
        var data = obj.AddComponent<PlayerData>();
        data._shopOneTypeLenght = skins;
        data._shopTrailLenght = trails;
        data._devFirstTime = devFirstTime;
        data._openAll = openAll;
        obj.SetActive(true);
        return data;
    }

    private SaveData ReadFile()
    {
        // Passes only for a file that loads without any reported problem, so callers can rely on a
        // record that is not null.
        Assert.Equal(SaveFileFormat.Outcome.Loaded, SaveFileFormat.Decode(File.ReadAllBytes(SavePath), out var d, out var problem));
        Assert.Null(problem);
        return d!;
    }

    /// <summary>
    /// Index 0 is the leftmost character, and anything other than 1 reads as not owned. Pattern is
    /// the way back: 1010 stands for items 0 and 2.
    /// </summary>
    private static bool[] Flags(string pattern) => pattern.Select(c => c == '1').ToArray();
    private static string Pattern(bool[] flags) => string.Concat(flags.Select(f => f ? '1' : '0'));

    [Fact]
    public void The_first_start_writes_only_skin_zero_owned_and_the_records_read_back()
    {
        var data = Boot(12);
        var file = ReadFile();
        // Kinds one and three are as long as the skin count and kind two as the trail count: 12,
        // 16 and 12 flags.
        Assert.Equal("100000000000", Pattern(file.TypeOneShopObject));
        Assert.Equal(new string('0', 16), Pattern(file.TypeTwoShopObject));
        Assert.Equal(new string('0', 12), Pattern(file.TypeThreeShopObject));
        Assert.True(data.CheckBuyed(ShopType.one, 0));
        Assert.False(data.CheckBuyed(ShopType.one, 1));
        // A kind with no flags behind it answers false to both questions and does not throw.
        Assert.False(data.CheckBuyed((ShopType)7, 0));
        Assert.False(data.CheckAnythinkToBuy((ShopType)7));

        // The record kinds in order: header, library, class with members and types, three member
        // references, three Boolean arrays, end.
        var bytes = File.ReadAllBytes(SavePath);
        // The header is one kind byte and four 32-bit numbers, 1 + 4 * 4 = 17 bytes, so the kind
        // of the next record is at index 17. The end record is a single byte, the last of the
        // file.
        Assert.Equal(0, bytes[0]);
        Assert.Equal(1, BitConverter.ToInt32(bytes, 1));
        Assert.Equal(-1, BitConverter.ToInt32(bytes, 5));
        Assert.Equal((1, 0), (BitConverter.ToInt32(bytes, 9), BitConverter.ToInt32(bytes, 13)));
        Assert.Equal(12, bytes[17]);
        Assert.Equal(11, bytes[^1]);
        Assert.Contains("SaveData", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void Purchases_survive_a_restart_and_everything_owned_is_reported()
    {
        var data = Boot(3, trails: 2);
        data.Buy(ShopType.two, 0);
        data.Buy(ShopType.two, 1);
        data.Buy(ShopType.one, 2);
        Assert.False(data.CheckAnythinkToBuy(ShopType.two));
        // Skin 0 is owned from the start and skin 2 was just bought, so with three skins only 1 is
        // left to draw. Once that is bought too, -1 says there is nothing left.
        Assert.Equal(1, data.GetRandomSkin());
        data.Buy(ShopType.one, 1);
        Assert.Equal(-1, data.GetRandomSkin());

        data = Boot(3, trails: 2);
        Assert.Equal("111", Pattern(data.data.TypeOneShopObject));
        Assert.Equal("11", Pattern(data.data.TypeTwoShopObject));

        // Another kind changes nothing but still writes the record.
        var before = File.GetLastWriteTimeUtc(SavePath);
        // The bytes will be the same after the next save, so only the time can show it. Set back
        // five minutes, it must end up later than one minute before the old value.
        File.SetLastWriteTimeUtc(SavePath, before.AddMinutes(-5));
        var bytes = File.ReadAllBytes(SavePath);
        data.Buy((ShopType)9, 0);
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
        Assert.True(File.GetLastWriteTimeUtc(SavePath) > before.AddMinutes(-1));
    }

    /// <summary>
    /// Ten old flags grow to 12 with two zeros at the end, or shrink to 8 by losing the last two.
    /// In the third case skin 0 stays unowned, because other skins are owned.
    /// </summary>
    [Theory]
    [InlineData(12, "1010100001", "101010000100")]
    [InlineData(8, "1010100001", "10101000")]
    // The old value of skin 0 stands against the constructor's free skin.
    [InlineData(12, "0110000000", "011000000000")]
    public void A_changed_skin_count_keeps_the_old_flags_and_clears_kind_three(int newCount, string oldSkins, string expected)
    {
        Directory.CreateDirectory(_dir);
        // Kind three is all ones here, so the zeros expected below can only come from the repair.
        var old = new SaveData(Flags(oldSkins), Flags("1001000000000000"), Flags("1111111111"));
        File.WriteAllBytes(SavePath, SaveFileFormat.Encode(old));

        var data = Boot(newCount);
        Assert.Equal(expected, Pattern(data.data.TypeOneShopObject));
        Assert.Equal("1001000000000000", Pattern(data.data.TypeTwoShopObject));
        Assert.Equal(new string('0', newCount), Pattern(data.data.TypeThreeShopObject));
        // The repaired flags must be on disk too, not just in memory.
        Assert.Equal(expected, Pattern(ReadFile().TypeOneShopObject));
    }

    [Fact]
    public void Developer_switches_reset_everything_or_open_everything_for_one_run_only()
    {
        var data = Boot(4, trails: 3);
        data.Buy(ShopType.one, 3);
        data.Buy(ShopType.two, 1);

        // Everything is open in memory only. The next start reads 1001 and 010 again, skins 0 and
        // 3 and trail 1, so the opened state was not saved.
        data = Boot(4, trails: 3, openAll: true);
        Assert.Equal("1111", Pattern(data.data.TypeOneShopObject));
        Assert.Equal("111", Pattern(data.data.TypeTwoShopObject));
        data = Boot(4, trails: 3);
        Assert.Equal("1001", Pattern(data.data.TypeOneShopObject));
        Assert.Equal("010", Pattern(data.data.TypeTwoShopObject));

        var settings = new SettingsStore();
        // Both settings get values other than the reset ones first, so that the reset can be seen.
        // The store goes into the host through Boot and is read back afterwards.
        settings.SetInt("LastSelected", 3);
        settings.SetInt("trailIndexToOffer", 2);
        data = Boot(4, trails: 3, devFirstTime: true, settings: settings);
        Assert.Equal("1000", Pattern(ReadFile().TypeOneShopObject));
        Assert.Equal((900000, 0, -1), (settings.GetInt("Coin"), settings.GetInt("LastSelected"), settings.GetInt("trailIndexToOffer")));
    }

    /// <summary>
    /// Another writer's file: other object ids, the library after the class is not allowed, so it
    /// comes first but with another id; the first array inline as the member's value, the other two
    /// referenced forward and written in reverse order.
    /// </summary>
    private static byte[] IndependentFile(string rootClass, bool[] one, bool[] two, bool[] three)
    {
        var ms = new MemoryStream();
        // BinaryWriter picks the size from the type: a plain number takes four bytes, and only the
        // casts make single bytes. A string gets its length in front.
        var w = new BinaryWriter(ms);
        // The 40 here names the root object and has to match the id in the class record. In the
        // same way, 77 ties the class to the library written before it.
        w.Write((byte)0); w.Write(40); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)12); w.Write(77); w.Write("SomeoneElse.Saves, Version=3.1.0.0, Culture=neutral, PublicKeyToken=null");
        w.Write((byte)5); w.Write(40); w.Write(rootClass); w.Write(3);
        w.Write("TypeOneShopObject"); w.Write("TypeTwoShopObject"); w.Write("TypeThreeShopObject");
        w.Write((byte)7); w.Write((byte)7); w.Write((byte)7);
        w.Write((byte)1); w.Write((byte)1); w.Write((byte)1);
        w.Write(77);
        // An array is its id, its length in four bytes, a type byte and then one byte for each
        // flag.
        void Array(int id, bool[] a) { w.Write((byte)15); w.Write(id); w.Write(a.Length); w.Write((byte)1); foreach (var f in a) w.Write(f); }
        Array(1000, one);
        // The second member points to id 6 and the third to id 5, while array 5 is written first.
        // A reader that pairs them by position and not by id would swap trails and kind three.
        w.Write((byte)9); w.Write(6);
        w.Write((byte)9); w.Write(5);
        Array(5, three);
        Array(6, two);
        w.Write((byte)11);
        return ms.ToArray();
    }

    [Fact]
    public void A_file_from_another_writer_loads_and_another_root_class_reads_as_missing()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(SavePath, IndependentFile("SaveData", Flags("1100"), Flags("01"), Flags("0010")));
        var data = Boot(4, trails: 2);
        Assert.Equal("1100", Pattern(data.data.TypeOneShopObject));
        Assert.Equal("01", Pattern(data.data.TypeTwoShopObject));
        // The lengths match this start's counts, so nothing is repaired and kind three keeps its
        // flag, unlike after a change of skin count.
        Assert.Equal("0010", Pattern(data.data.TypeThreeShopObject));
        Assert.False(File.Exists(SavePath + ".tmp"));

        // All ones, so that any flag taken from this file would show. The result is the fresh
        // record, which also replaces the file.
        File.WriteAllBytes(SavePath, IndependentFile("Other.SaveData", Flags("1111"), Flags("11"), Flags("1111")));
        data = Boot(4, trails: 2);
        Assert.Equal("1000", Pattern(data.data.TypeOneShopObject));
        Assert.Equal("1000", Pattern(ReadFile().TypeOneShopObject));
    }

    /// <summary>
    /// With 4 skins and 2 trails, 0000 gains the free skin 0; 11 is filled up to 1100 and trail 1
    /// to 10; 101111 is cut to 1011 and 111 to 11. An empty third text stands for the missing
    /// member.
    /// </summary>
    [Theory]
    // A member missing, arrays of other lengths, and no skin owned are repaired like a resize.
    [InlineData("0000", "11", "0000", "1000", "11")]
    [InlineData("11", "1", "11", "1100", "10")]
    [InlineData("101111", "111", "", "1011", "11")]
    public void Wrong_content_in_a_valid_file_is_repaired(string one, string two, string three, string skins, string trails)
    {
        Directory.CreateDirectory(_dir);
        var bytes = IndependentFile("SaveData", Flags(one), Flags(two), Flags(three));
        if (three.Length == 0)
        {
            // Rename the third member so the class lacks it.
            var s = Encoding.UTF8.GetBytes("TypeThreeShopObject");
            int at = IndexOf(bytes, s);
            // Offset 4 is the second T, so the name becomes TypeXhreeShopObject. It keeps its
            // length, so the length prefix and all that follows stay valid.
            bytes[at + 4] = (byte)'X';
        }
        File.WriteAllBytes(SavePath, bytes);
        var data = Boot(4, trails: 2);
        Assert.Equal(skins, Pattern(data.data.TypeOneShopObject));
        Assert.Equal(trails, Pattern(data.data.TypeTwoShopObject));
        Assert.Equal(skins, Pattern(ReadFile().TypeOneShopObject));
    }

    private static int IndexOf(byte[] hay, byte[] needle)
    {
        // The bound lets the last possible start position be tried without reading past the end.
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }

    /// <summary>Files that cannot be decoded: nothing, noise, the good file cut at each record's end, huge declared lengths.</summary>
    public static TheoryData<string> CorruptFiles()
    {
        var data = new TheoryData<string> { "empty", "random", "huge-array", "huge-name", "huge-members" };
        // The last offset is left out because a file cut there lacks nothing but the end record.
        // The nine offsets therefore give eight cuts.
        foreach (var cut in RecordEnds(GoodBytes()).SkipLast(1)) data.Add("cut-" + cut);
        data.Add("cut-mid-array");
        return data;
    }

    /// <summary>
    /// Four skins and two trails, the same counts the corrupt-file test starts with, so that
    /// nothing but the damage can cause a repair.
    /// </summary>
    private static byte[] GoodBytes() => SaveFileFormat.Encode(new SaveData(4, 2));

    /// <summary>Offsets just after each record of our own four-skin, two-trail file.</summary>
    private static IEnumerable<int> RecordEnds(byte[] b)
    {
        // Library record: kind, four bytes of id, one length byte and the name. The single length
        // byte holds for names under 128 bytes.
        int header = 17, library = header + 1 + 4 + 1 + SaveFileFormat.LibraryName.Length;
        // In order: kind, id, the class name with its length byte (1 + 8), the member count, three
        // member names with theirs, two rows of three type bytes and the library id. Together they
        // are 84 bytes, and a renamed member or class changes the sum.
        int cls = library + 1 + 4 + 9 + 4 + (1 + 17) + (1 + 17) + (1 + 19) + 3 + 3 + 4;
        yield return header; yield return library; yield return cls;
        // A reference is a kind byte and an id, five bytes. Each array below has ten bytes before
        // its flags, so the three take 14, 12 and 14.
        for (int i = 1; i <= 3; i++) yield return cls + 5 * i;
        int at = cls + 15;
        foreach (var len in new[] { 4, 2, 4 }) { at += 10 + len; yield return at; }
        // Only the end byte may remain. An iterator runs as far as it is read, so this check
        // happens when the offsets are walked to the end, as CorruptFiles does, but not for a
        // caller that stops at ElementAt.
        Assert.Equal(b.Length, at + 1);
    }

    private static byte[] Corrupt(string kind)
    {
        var good = GoodBytes();
        switch (kind)
        {
            case "empty": return Array.Empty<byte>();
            case "random":
                var r = new byte[300];
                // The fixed seed gives the same noise on each run.
                new Random(5).NextBytes(r);
                return r;
            // Takes away the end byte and three of the last array's four flags.
            case "cut-mid-array": return good[..(good.Length - 4)];
            case "huge-array":
            {
                // The first array claims two billion elements in a file of a few dozen bytes.
                var b = (byte[])good.Clone();
                int cls = RecordEnds(good).ElementAt(2);
                // Past the three references (15 bytes) and the array's kind and id (5 bytes) lies
                // its length.
                BitConverter.GetBytes(int.MaxValue).CopyTo(b, cls + 15 + 5);
                return b;
            }
            case "huge-name":
            {
                var b = (byte[])good.Clone();
                // The library name's length prefix as a five-byte varint near 2^31.
                var head = b[..22];
                // The first 22 bytes are the header (17), the library's kind (1) and its id (4).
                // Byte 22, the old one-byte length, gives way to five bytes that read as
                // 2,147,483,632.
                return head.Concat(new byte[] { 0xF0, 0xFF, 0xFF, 0xFF, 0x07 }).Concat(b[23..]).ToArray();
            }
            case "huge-members":
            {
                var b = (byte[])good.Clone();
                int library = RecordEnds(good).ElementAt(1);
                // Skips the class record's kind, id and name to reach the member count.
                BitConverter.GetBytes(int.MaxValue).CopyTo(b, library + 1 + 4 + 9);
                return b;
            }
            default:
                int cut = int.Parse(kind["cut-".Length..]);
                return good[..cut];
        }
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void An_undecodable_file_is_moved_aside_logged_once_and_replaced_by_a_fresh_record(string kind)
    {
        Directory.CreateDirectory(_dir);
        var bytes = Corrupt(kind);
        File.WriteAllBytes(SavePath, bytes);
        // Counts this thread only, which is enough because Boot decodes on the calling thread. The
        // limit is 64 MiB, while an array of the claimed two billion flags would take about 2 GB.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        PlayerData data;
        using (var log = Log.Capture())
        {
            data = Boot(4, trails: 2);
            var errors = log.At(LogLevel.Error).ToList();
            Assert.Single(errors);
            Assert.Contains(SavePath, errors[0]);
        }
        // No array the file could not hold was ever allocated.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 64L << 20, "decoding allocated too much");

        Assert.Equal("1000", Pattern(data.data.TypeOneShopObject));
        var aside = Assert.Single(Directory.GetFiles(_dir, "Dataa.plum.corrupt-*"));
        // The damaged file keeps its bytes under the new name, so nothing the player had is lost.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal("1000", Pattern(ReadFile().TypeOneShopObject));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole_and_the_next_save_writes_the_record()
    {
        var data = Boot(4, trails: 2);
        data.Buy(ShopType.one, 2);
        var saved = File.ReadAllBytes(SavePath);

        // Something in the way of the temporary file makes the next write fail.
        Directory.CreateDirectory(SavePath + ".tmp");
        using (var log = Log.Capture())
        {
            data.Buy(ShopType.one, 3);
            Assert.Contains(log.At(LogLevel.Error), m => m.Contains(SavePath));
        }
        Assert.Equal(saved, File.ReadAllBytes(SavePath));
        // The purchase counts in memory although it did not reach the disk.
        Assert.True(data.CheckBuyed(ShopType.one, 3));

        Directory.Delete(SavePath + ".tmp");
        // Buying a trail writes the whole record, so skin 3 from the failed save gets to the disk
        // with it: skins 0, 2 and 3 give 1011.
        data.Buy(ShopType.two, 1);
        var file = ReadFile();
        Assert.Equal("1011", Pattern(file.TypeOneShopObject));
        Assert.Equal("01", Pattern(file.TypeTwoShopObject));
    }

    [Fact]
    public void The_shuffle_walks_forward_and_keeps_every_element()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var list = PlayerData.Suffle(new List<int> { 0, 1, 2 });
            // Sorting the result must give the input back, so nothing is lost or doubled.
            Assert.Equal(new[] { 0, 1, 2 }, list.OrderBy(x => x));
            seen.Add(string.Concat(list));
        }
        // Three elements have 3 * 2 * 1 = 6 orders, and 200 shuffles must produce every one of
        // them. The fixed seed makes the outcome repeatable.
        Assert.Equal(6, seen.Count);
    }
}
