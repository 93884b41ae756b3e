/*
 * Tests the settings store, its value rules, the PlayerSettings facade and the data folder against
 * real files. Most tests follow one path: fill a store or write a file by hand, save or load it,
 * then read the file again through a fresh store and compare. Log.Capture is opened just before
 * the step under test, so the number and level of messages are part of what is checked. The
 * failure tests put a stream of their own in the store's write path through WrapWriteStream.
 */
using System.Text;
using System.Text.Json;

namespace Trilane.Platform.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case has an empty folder of
    /// its own and cases cannot see each other's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("trilane-settings-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        // The override is process-wide state, so it is cleared before the folder it may point into
        // is deleted.
        DataFolder.Override(null);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Gives a store that knows only what is on disk, so an assertion on it cannot pass on values
    /// still in memory.
    /// </summary>
    private SettingsStore Reload() => SettingsStore.Load(FilePath);

    [Fact]
    public void Every_type_round_trips_exactly_with_any_key()
    {
        var ints = new[] { 0, -1, int.MaxValue, int.MinValue };
        // The order matters: the key is the index, and the JSON check below expects f0 to be 0.1
        // and f5 to be NaN.
        var floats = new[] { 0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        var strings = new[] { "", "Player", "quote \" backslash \\ newline \n tab \t", "ключ 鍵 🚗" };
        var s = SettingsStore.Load(FilePath);
        for (int i = 0; i < ints.Length; i++) s.SetInt($"i{i}", ints[i]);
        for (int i = 0; i < floats.Length; i++) s.SetFloat($"f{i}", floats[i]);
        for (int i = 0; i < strings.Length; i++) s.SetString($"s{i}", strings[i]);
        s.SetInt("VelmoraFirstAdImpressionRevenue_" + "2024-05", 7);
        // Two keys that differ only in case must stay two entries.
        s.SetInt("Level", 3);
        s.SetInt("level", 4);
        s.SetString("odd \"key\" / ü", "v");
        Assert.True(s.Save());

        var r = Reload();
        // The defaults passed here (99, 99f, "default") are not among the stored values, so a lost
        // key cannot pass for a good one.
        Assert.Equal(ints, ints.Select((_, i) => r.GetInt($"i{i}", 99)));
        // Compared bit by bit, because -0 and 0 count as equal as numbers and would hide a lost
        // sign.
        Assert.Equal(floats.Select(BitConverter.SingleToInt32Bits), floats.Select((_, i) => BitConverter.SingleToInt32Bits(r.GetFloat($"f{i}", 99f))));
        Assert.Equal(strings, strings.Select((_, i) => r.GetString($"s{i}", "default")));
        Assert.Equal((7, 3, 4, "v"), (r.GetInt("VelmoraFirstAdImpressionRevenue_2024-05"), r.GetInt("Level"), r.GetInt("level"), r.GetString("odd \"key\" / ü")));
        Assert.False(r.IsDirty);

        // The file is typed, readable JSON.
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        var entries = doc.RootElement.GetProperty("entries");
        Assert.Equal(3, entries.GetProperty("Level").GetProperty("int").GetInt32());
        // JSON has no number for NaN, so it is stored as text, while ordinary floats stay plain
        // numbers in short form.
        Assert.Equal("NaN", entries.GetProperty("f5").GetProperty("float").GetString());
        Assert.Equal("0.1", entries.GetProperty("f0").GetProperty("float").GetRawText());
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default()
    {
        // A store made without a path works in memory, which is enough here as nothing is saved.
        var s = new SettingsStore();
        s.SetInt("n", 3);
        s.SetFloat("x", 0.5f);
        s.SetString("t", "3");
        // No conversion takes place: the int 3 is not read as 3f, and the text "3" further down is
        // not parsed as a number.
        Assert.Equal((-1f, "d"), (s.GetFloat("n", -1f), s.GetString("n", "d")));
        Assert.Equal((-1, "d"), (s.GetInt("x", -1), s.GetString("x", "d")));
        Assert.Equal((-1, -1f), (s.GetInt("t", -1), s.GetFloat("t", -1f)));
        Assert.Equal(-1, s.GetInt("missing", -1));
        s.SetFloat("n", 2f);                            // a key may change type
        Assert.Equal((2f, SettingKind.Float), (s.GetFloat("n"), s.KindOf("n")));
    }

    [Fact]
    public void Deletions_persist_and_saving_writes_only_when_something_changed()
    {
        var s = SettingsStore.Load(FilePath);
        s.SetInt("a", 1); s.SetInt("b", 2); s.SetInt("c", 3);
        // The deleted key lies between two others, so the reload shows that only that one is gone.
        s.DeleteKey("b");
        s.Save();
        var r = Reload();
        Assert.Equal((true, false, true), (r.HasKey("a"), r.HasKey("b"), r.HasKey("c")));

        r.SetInt("a", 1);                               // same value: nothing to write
        // With the file gone, a write would bring it back. Save must return true and still leave
        // no file, as there was nothing to do.
        File.Delete(FilePath);
        Assert.True(r.Save());
        Assert.False(File.Exists(FilePath));

        r.DeleteAll();
        Assert.True(r.IsDirty);
        r.Save();
        Assert.Equal(0, Reload().Count);
    }

    [Fact]
    public void Each_save_writes_the_store_as_it_is_now_after_larger_and_smaller_saves_before_it()
    {
        // Saves share one buffer; a store grown past what is kept (about 200 KB here) gets a fresh one after.
        var s = SettingsStore.Load(FilePath);
        // Paired with the text lengths below, the fourth round holds 50 texts of 4,000 characters,
        // and the fifth a single text of two.
        var sizes = new[] { 40, 3, 0, 50, 1 };
        foreach (var (n, textLength) in sizes.Zip(new[] { 10, 4_000, 0, 4_000, 2 }))
        {
            s.DeleteAll();
            for (int i = 0; i < n; i++) s.SetString("k" + i, new string((char)('a' + i % 26), textLength));
            // The extra "n" entry keeps the store from being empty in the round with n = 0 and
            // explains the n + 1 in the count.
            s.SetInt("n", n);
            Assert.True(s.Save());

            var bytes = File.ReadAllBytes(FilePath);
            // Parse throws on anything after the closing brace, so leftover bytes fail the test
            // here.
            using var doc = JsonDocument.Parse(bytes);   // no tail left from a longer file before
            var r = Reload();
            Assert.Equal((n + 1, n), (r.Count, r.GetInt("n", -1)));
            for (int i = 0; i < n; i++) Assert.Equal(textLength, r.GetString("k" + i, "?").Length);
        }
    }

    /// <summary>
    /// Passes bytes on to inner until failAfter is reached. The write that would cross the limit is
    /// cut: with a limit of 100 and 60 bytes written, a block of 70 puts 40 through and then
    /// throws. With a limit of 0 the first byte already fails.
    /// </summary>
    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        /// <summary>
        /// Bytes passed on by the writes that succeeded in full.
        /// </summary>
        private int _written;
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (_written + count > failAfter) { inner.Write(buffer, offset, failAfter - _written); throw new IOException("disk full"); }
            _written += count;
            inner.Write(buffer, offset, count);
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_write_failing_midway_leaves_the_previous_file_and_no_temp_file()
    {
        var s = SettingsStore.Load(FilePath);
        s.SetString("name", "first");
        s.Save();
        var before = File.ReadAllBytes(FilePath);

        s.SetString("name", new string('x', 4_000));
        // The new text is 4,000 characters long, so the failure at 100 bytes comes with part of
        // the data already written.
        s.WrapWriteStream = f => new FailingStream(f, 100);
        using var cap = Log.Capture();
        Assert.False(s.Save());

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // Lists files and folders alike, so a leftover of any name would show.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        Assert.Contains(FilePath, Assert.Single(cap.At(LogLevel.Error)));
        // The store stays dirty after a failed save; otherwise the next Save would find nothing to
        // write and the change would be lost.
        Assert.True(s.IsDirty);

        s.WrapWriteStream = null;
        Assert.True(s.Save());
        Assert.Equal(4_000, Reload().GetString("name").Length);
    }

    [Fact]
    public void Changes_reach_the_file_at_the_end_of_their_frame_one_write_a_frame_and_a_failed_write_waits_for_the_next_change()
    {
        using var host = new HeadlessHost();
        PlayerSettings.Load(FilePath);
        var s = PlayerSettings.Store;
        int writes = 0;
        bool fail = false;
        // The hook runs once for each write attempt, so it doubles as the counter. It reads fail
        // at call time, which lets the test break and mend the disk later on.
        s.WrapWriteStream = f => { writes++; return fail ? new FailingStream(f, 0) : f; };
        using var cap = Log.Capture();
        // A frame with no change must not touch the file.
        host.Step();
        Assert.Equal(0, writes);

        s.SetInt("Level", 4); s.SetInt("Coin", 50); s.SetString("playerInputName", "Ana");
        // Three changes in one frame end up in one write.
        host.Step();
        Assert.Equal(1, writes);
        Assert.Equal((4, 50, "Ana"), (Reload().GetInt("Level"), Reload().GetInt("Coin"), Reload().GetString("playerInputName")));
        s.SetInt("Level", 4);                           // the same value is no change
        host.Step(3);
        Assert.Equal(1, writes);

        // A failing disk costs one error, not one a frame; the next change tries again.
        fail = true;
        s.SetInt("Level", 5);
        // Four frames but only one more attempt, so writes goes from 1 to 2; the old value 4 is
        // still in the file.
        host.Step(4);
        Assert.Equal(2, writes);
        Assert.Single(cap.At(LogLevel.Error));
        Assert.Equal(4, Reload().GetInt("Level"));
        fail = false;
        s.SetInt("Coin", 60);
        host.Step();
        Assert.Equal(3, writes);
        // Level 5 from the failed write was kept in memory and goes out together with the new Coin
        // value.
        Assert.Equal((5, 60), (Reload().GetInt("Level"), Reload().GetInt("Coin")));
    }

    /// <summary>
    /// The name only labels the case. A null content stands for a folder at the file's path, which
    /// cannot be opened as a file.
    /// </summary>
    public static TheoryData<string, string?> CorruptFiles => new()
    {
        { "bad json", "{ \"version\": 1, \"entries\": { \"a\": " },
        { "truncated", "{\n  \"version\": 1,\n  \"entries\": {\n    \"Level\": { \"int\": 3 },\n    \"name\": { \"str" },
        { "empty", "" },
        { "array at top", "[1, 2]" },
        { "entries not an object", "{ \"version\": 1, \"entries\": 5 }" },
        { "version not a number", "{ \"version\": \"one\", \"entries\": {} }" },
        { "binary", "\u0000\u0001\u00ff" },
        { "directory in its place", null },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void An_unreadable_file_gives_defaults_one_error_and_is_moved_aside(string _, string? content)
    {
        // The inner file lets the test check that the folder was moved with its contents and not
        // deleted.
        if (content is null) { Directory.CreateDirectory(FilePath); File.WriteAllText(Path.Combine(FilePath, "inner"), "keep"); }
        else File.WriteAllText(FilePath, content, new UTF8Encoding(false));

        using var cap = Log.Capture();
        var s = Reload();

        Assert.Equal(0, s.Count);
        // Looks at entries of all levels, so a warning beside the one error would fail too.
        Assert.Contains(FilePath, Assert.Single(cap.Entries).Message);
        Assert.Equal(LogLevel.Error, cap.Entries[0].Level);
        var aside = s.MovedAsidePath!;
        Assert.StartsWith(FilePath + ".corrupt-", aside);
        // What was moved aside must be unchanged, so that a user's data can still be recovered by
        // hand.
        if (content is null) Assert.Equal("keep", File.ReadAllText(Path.Combine(aside, "inner")));
        else Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath) || Directory.Exists(FilePath));

        s.SetInt("Level", 1);
        Assert.True(s.Save());
        Assert.Equal(1, Reload().GetInt("Level"));
        // A later save writes a new settings file and must leave the moved one alone.
        Assert.True(File.Exists(aside) || Directory.Exists(aside));
    }

    /// <summary>One bad entry among good ones: its key (as it appears in the warning) and the entry's JSON.</summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "notInt", "\"notInt\": { \"int\": \"x\" }" },
        { "fraction", "\"fraction\": { \"int\": 1.5 }" },
        { "tooBig", "\"tooBig\": { \"int\": 10000000000 }" },
        { "bare", "\"bare\": 5" },
        { "two", "\"two\": { \"int\": 1, \"float\": 2 }" },
        { "unknown", "\"unknown\": { \"bool\": true }" },
        { "floatText", "\"floatText\": { \"float\": \"lots\" }" },
        { "lone", "\"lone\": { \"string\": \"a\\ud800b\" }" },
        { "loneLow", "\"loneLow\": { \"string\": \"\\udc00\" }" },
        { "an entry with a key that is not valid text", "\"k\\ud800\": { \"int\": 1 }" },
        { "tagLone", "\"tagLone\": { \"str\\ud800\": \"x\" }" },
        { "huge", "\"huge\": { \"string\": \"{LONG_TEXT}\" }" },
        { "hugeEscaped", "\"hugeEscaped\": { \"string\": \"{LONG_ESCAPED_TEXT}\" }" },
        { "an entry with a key longer than", "\"{LONG_KEY}\": { \"int\": 1 }" },
    };

    /// <summary>The oversized parts of <see cref="BadEntries"/>, made when a case runs so the case names stay short.</summary>
    private static string Expand(string entry) => entry
        .Replace("{LONG_TEXT}", new string('x', SettingsStore.MaxStringLength + 1))
        .Replace("{LONG_ESCAPED_TEXT}", string.Concat(Enumerable.Repeat("\\u0041", SettingsStore.MaxStringLength + 1)))
        .Replace("{LONG_KEY}", new string('k', SettingsStore.MaxKeyLength + 1));

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_dropped_with_one_warning_naming_it_and_the_rest_is_kept(string named, string entry)
    {
        // In a $$ raw string only double braces are filled in, so the JSON braces stand as they
        // are. The bad entry sits between good ones: the reader has to pick up again after it and
        // still find Coin, inf and text, four good entries in all.
        File.WriteAllText(FilePath, $$"""
            { "version": 1, "entries": {
                "Level": { "int": 7 },
                {{Expand(entry)}},
                "Coin": { "int": 900 },
                "inf": { "float": "-Infinity" },
                "text": { "string": "ok \ud83d\ude97" }
            } }
            """);
        using var cap = Log.Capture();
        var s = Reload();

        Assert.Equal((7, 900, float.NegativeInfinity, "ok 🚗", 4), (s.GetInt("Level"), s.GetInt("Coin"), s.GetFloat("inf"), s.GetString("text"), s.Count));
        Assert.Empty(cap.At(LogLevel.Error));
        // For most cases the name is the key itself; a key that is no valid text or is too long
        // cannot be quoted, so the warning describes it instead.
        Assert.Contains(named, Assert.Single(cap.At(LogLevel.Warning)));
        Assert.Null(s.MovedAsidePath);

        // The cleaned file is written at the next flush and reads back without a word.
        Assert.True(s.Flush());
        using var quiet = Log.Capture();
        var r = Reload();
        Assert.Equal((7, 900, 4), (r.GetInt("Level"), r.GetInt("Coin"), r.Count));
        Assert.Empty(quiet.Messages);
    }

    [Fact]
    public void A_text_entry_of_fifty_million_characters_is_dropped_alone_and_every_save_after_it_works()
    {
        // The inner block closes the writer, so the whole file is on disk before it is loaded.
        using (var f = new StreamWriter(FilePath))
        {
            f.Write("{ \"version\": 1, \"entries\": { \"Level\": { \"int\": 7 }, \"playerInputName\": { \"string\": \"");
            f.Write(new string('M', 50_000_000));
            f.Write("\" }, \"Coin\": { \"int\": 900 } } }");
        }
        using var cap = Log.Capture();
        var s = Reload();
        Assert.Equal((7, 900, false), (s.GetInt("Level"), s.GetInt("Coin"), s.HasKey("playerInputName")));
        // One message in total: the long text costs a single line and raises no error for the file
        // as a whole.
        Assert.Contains("'playerInputName'", Assert.Single(cap.Messages));
        Assert.True(s.Flush());
        // The result is under 1,000 bytes, so the long text was not carried over into the new
        // file.
        Assert.InRange(new FileInfo(FilePath).Length, 1, 1_000);
        s.SetInt("Level", 8);
        Assert.True(s.Save());
        Assert.Equal((8, 900), (Reload().GetInt("Level"), Reload().GetInt("Coin")));
    }

    [Fact]
    public void Invalid_utf8_inside_one_string_drops_that_entry_only()
    {
        var bytes = Encoding.UTF8.GetBytes("""{ "version": 1, "entries": { "Level": { "int": 7 }, "bad": { "string": "#" } } }""");
        // The '#' occurs once and marks the place for the byte 0xFF, which valid UTF-8 never
        // contains. It has to be put in as a byte, since a C# string could not carry it through
        // the encoder.
        bytes[Array.IndexOf(bytes, (byte)'#')] = 0xFF;
        File.WriteAllBytes(FilePath, bytes);
        using var cap = Log.Capture();
        var s = Reload();
        Assert.Equal((7, false), (s.GetInt("Level"), s.HasKey("bad")));
        Assert.Contains("'bad'", Assert.Single(cap.At(LogLevel.Warning)));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads_like_one_without()
    {
        File.WriteAllText(FilePath, """{ "version": 1, "entries": { "Level": { "int": 7 }, "Coin": { "int": 900 } } }""", new UTF8Encoding(true));
        // Checks the test's own input: the file must start with the mark, or the test would prove
        // nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(FilePath)[0]);
        using var cap = Log.Capture();
        var s = Reload();
        Assert.Equal((7, 900), (s.GetInt("Level"), s.GetInt("Coin")));
        Assert.Empty(cap.Messages);
        // Reading past the mark is not a change, so the file is not rewritten for it.
        Assert.False(s.IsDirty);
    }

    /// <summary>
    /// One number above and one below the version 1 that the store writes.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(0)]
    public void A_file_of_another_version_is_read_for_what_is_understood_and_a_copy_kept(int version)
    {
        var text = $$"""{ "version": {{version}}, "entries": { "Level": { "int": 7 }, "future": { "list": [1, 2] } } }""";
        File.WriteAllText(FilePath, text);
        using var cap = Log.Capture();
        var s = Reload();

        // "future" holds a kind of value the store does not know, so only Level is counted.
        Assert.Equal((7, 1), (s.GetInt("Level"), s.Count));
        Assert.Empty(cap.At(LogLevel.Error));
        var warnings = cap.At(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);        // the version, and the entry it could not read
        var versionLine = Assert.Single(warnings, w => w.Contains($"version {version}"));
        var copy = Assert.Single(Directory.GetFiles(_dir, "settings.json.version-*"));
        // The warning gives the full path of the copy, so a reader of the log can find it.
        Assert.Contains(copy, versionLine);
        Assert.Equal(text, File.ReadAllText(copy));

        s.SetInt("Level", 8);
        Assert.True(s.Save());
        Assert.Equal(8, Reload().GetInt("Level"));
        // The save replaced the settings file, while the copy keeps the text of the other version.
        Assert.Equal(text, File.ReadAllText(copy));
    }

    [Fact]
    public void Oversized_keys_and_texts_and_keys_past_the_limit_are_refused_with_an_error_and_the_old_value_kept()
    {
        var s = SettingsStore.Load(FilePath);
        s.SetString("name", "Ana");
        using var cap = Log.Capture();
        // Both calls are one character over their limit, the smallest size that must be refused.
        s.SetString("name", new string('x', SettingsStore.MaxStringLength + 1));
        s.SetInt(new string('k', SettingsStore.MaxKeyLength + 1), 1);
        Assert.Equal(("Ana", 1), (s.GetString("name"), s.Count));
        Assert.Equal(2, cap.At(LogLevel.Error).Count());

        // Starts at the present count of 1, so the keys run from k1 and the store ends up exactly
        // full, with k5 among them.
        for (int i = s.Count; i < SettingsStore.MaxEntries; i++) s.SetInt($"k{i}", i);
        using var full = Log.Capture();
        s.SetInt("one too many", 1);
        Assert.False(s.HasKey("one too many"));
        Assert.Contains("'one too many'", Assert.Single(full.At(LogLevel.Error)));
        // The limit is on new keys only; changing a held one does not add to the count.
        s.SetInt("k5", -5);                          // a key it holds still changes
        Assert.Equal(-5, s.GetInt("k5"));
        Assert.True(s.Save());
    }

    [Fact]
    public void The_largest_store_that_can_be_held_is_written_and_read_back_whole()
    {
        // Every character a control character, so each takes six bytes escaped: the worst case for the file size.
        var s = SettingsStore.Load(FilePath);
        var text = new string('\u0001', SettingsStore.MaxStringLength);
        // The four-digit number makes each key different and the padding brings it to exactly the
        // longest length allowed.
        for (int i = 0; i < SettingsStore.MaxEntries; i++)
            s.SetString(i.ToString("D4") + new string('\u0002', SettingsStore.MaxKeyLength - 4), text);
        Assert.True(s.Save());
        // The lower bound (25 MiB) shows the case is as heavy as intended. The upper one ties the
        // limits together: if the largest store did not fit in MaxFileBytes, its own file would be
        // moved aside at the next load. Check this when raising any limit.
        Assert.InRange(new FileInfo(FilePath).Length, 25 << 20, SettingsStore.MaxFileBytes);

        using var cap = Log.Capture();
        var r = Reload();
        Assert.Equal(SettingsStore.MaxEntries, r.Count);
        Assert.Empty(cap.Messages);
        // All entries hold the same text, so it does not matter which key comes first.
        Assert.Equal(text, r.GetString(r.Keys.First()));
    }

    [Fact]
    public void A_file_larger_than_the_cap_is_moved_aside_unread_and_saving_works()
    {
        using (var f = new FileStream(FilePath, FileMode.Create))
        {
            f.Write("{ \"version\": 1, \"entries\": { \"big\": { \"string\": \""u8);
            // Stretches the file to one byte over the cap without writing the contents out.
            f.SetLength(SettingsStore.MaxFileBytes + 1L);
        }
        using var cap = Log.Capture();
        var s = Reload();
        Assert.Equal(0, s.Count);
        Assert.Contains("MiB", Assert.Single(cap.At(LogLevel.Error)));
        // The full length shows that the file was moved whole, not cut down or copied in part.
        Assert.Equal(SettingsStore.MaxFileBytes + 1L, new FileInfo(s.MovedAsidePath!).Length);
        s.SetInt("Level", 1);
        Assert.True(s.Save());
        Assert.Equal(1, Reload().GetInt("Level"));
    }

    /// <summary>
    /// The numbers are default, lowest and highest. A value out of range goes to the nearest end
    /// unless the rule says Reset: Level 2147483647 becomes 1000, but Skin 999 becomes 0 and not
    /// 23. A value of the wrong type becomes the default, or is removed when the rule has none, as
    /// with Place and the Revenue_ prefix.
    /// </summary>
    private static readonly SettingRule[] Rules =
    [
        SettingRule.Int("Level", 0, 0, 1000),
        SettingRule.Int("Skin", 0, 0, 23, OutOfRange.Reset),
        SettingRule.IntWithoutDefault("Place", 1, 3),
        SettingRule.Float("Percent", 0f, 0f, 100f),
        SettingRule.String("Name", "Player", 6),
        SettingRule.String("Revenue_", null, 8).ForEveryKeyStartingWith(),
        SettingRule.Int("Revenue_Banner", -1, -1, 1),   // an exact key's rule wins over the prefix's
    ];

    /// <summary>A stored value, what the rules make of it ("kind:value", null: removed) and whether that takes a warning.</summary>
    public static TheoryData<string, string, string?, bool> RuleCases => new()
    {
        { "Level", "{ \"int\": 7 }", "Int:7", false },
        { "Level", "{ \"int\": -500 }", "Int:0", true },
        { "Level", "{ \"int\": 2147483647 }", "Int:1000", true },
        { "Level", "{ \"float\": 3.0 }", "Int:0", true },
        { "Level", "{ \"string\": \"3\" }", "Int:0", true },
        { "Skin", "{ \"int\": 23 }", "Int:23", false },
        { "Skin", "{ \"int\": 999 }", "Int:0", true },
        { "Skin", "{ \"int\": -1 }", "Int:0", true },
        { "Place", "{ \"int\": 2 }", "Int:2", false },
        { "Place", "{ \"int\": 9 }", "Int:3", true },
        { "Place", "{ \"string\": \"x\" }", null, true },
        { "Percent", "{ \"float\": 40 }", "Float:40", false },
        { "Percent", "{ \"float\": \"NaN\" }", "Float:0", true },
        { "Percent", "{ \"float\": \"Infinity\" }", "Float:100", true },
        { "Percent", "{ \"float\": -0.5 }", "Float:0", true },
        { "Percent", "{ \"int\": 40 }", "Float:0", true },
        { "Name", "{ \"string\": \"Ana\" }", "String:Ana", false },
        { "Name", "{ \"string\": \"Anastasia\" }", "String:Anasta", true },
        { "Name", "{ \"string\": \"Annab\\ud83d\\ude97x\" }", "String:Annab", true },   // never half a pair
        { "Name", "{ \"int\": 1 }", "String:Player", true },
        { "Revenue_Rewarded", "{ \"string\": \"0.004\" }", "String:0.004", false },
        { "Revenue_Rewarded", "{ \"int\": 4 }", null, true },
        { "Revenue_Banner", "{ \"int\": 5 }", "Int:1", true },
        { "Unruled", "{ \"int\": -5 }", "Int:-5", false },
    };

    /// <summary>
    /// Asks for the kind first, so a value of the right number but the wrong type shows up as
    /// different. A missing key gives null, and the invariant culture keeps the decimal point the
    /// same on all machines.
    /// </summary>
    private static string? Render(SettingsStore s, string key) => s.KindOf(key) switch
    {
        SettingKind.Int => $"Int:{s.GetInt(key)}",
        SettingKind.Float => $"Float:{s.GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        SettingKind.String => $"String:{s.GetString(key)}",
        _ => null,
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void Rules_clamp_or_reset_a_bad_value_with_one_warning_naming_the_key_and_write_it_back(string key, string stored, string? expected, bool warns)
    {
        // "Other" has no rule and must come through each case unchanged.
        File.WriteAllText(FilePath, $$"""{ "version": 1, "entries": { "{{key}}": {{stored}}, "Other": { "int": 42 } } }""");
        var s = Reload();
        using (var cap = Log.Capture())
        {
            // Check returns how many entries it had to correct, which here is 1 or 0.
            Assert.Equal(warns ? 1 : 0, s.Check(Rules));
            if (warns) Assert.Contains($"'{key}'", Assert.Single(cap.At(LogLevel.Warning)));
            Assert.Equal(warns ? 1 : 0, cap.Entries.Count);
        }
        Assert.Equal((expected, 42), (Render(s, key), s.GetInt("Other")));
        // Flush also returns true in the cases where nothing was changed.
        Assert.True(s.Flush());
        using var quiet = Log.Capture();
        var r = Reload();
        Assert.Equal((expected, 42), (Render(r, key), r.GetInt("Other")));
        // The corrected value must itself satisfy the rules, or each start would warn and write
        // again.
        Assert.Equal(0, r.Check(Rules));      // once fixed, quiet
        Assert.Empty(quiet.Messages);
    }

    [Fact]
    public void A_rule_whose_default_is_outside_its_range_is_refused()
    {
        Assert.Throws<ArgumentException>(() => SettingRule.Int("k", -1, 0, 5));
        // Here the range itself is upside down, with the lowest value 1 above the highest 0.
        Assert.Throws<ArgumentException>(() => SettingRule.Float("k", 0f, 1f, 0f));
        // The default has 8 characters against a limit of 3; it is refused and not shortened,
        // unlike a stored text.
        Assert.Throws<ArgumentException>(() => SettingRule.String("k", "too long", 3));
    }

    [Fact]
    public void A_missing_file_gives_defaults_silently()
    {
        using var cap = Log.Capture();
        var s = Reload();
        Assert.Equal((0, 5), (s.Count, s.GetInt("Level", 5)));
        Assert.Empty(cap.Messages);
        // Loading alone does not create the file; only a save does.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Facade_binds_to_a_file_and_saves_it()
    {
        using var host = new HeadlessHost();
        PlayerSettings.Load(FilePath);
        PlayerSettings.SetInt("Level", 9);
        PlayerSettings.SetFloat("Volume", 0.25f);
        Assert.True(PlayerSettings.HasKey("Level"));
        Assert.True(PlayerSettings.Save());
        // Binding an empty store swaps out the one in use, so the values read after the next Load
        // can only come from the file.
        PlayerSettings.Bind(new SettingsStore());
        Assert.False(PlayerSettings.HasKey("Level"));
        PlayerSettings.Load(FilePath);
        Assert.Equal((9, 0.25f), (PlayerSettings.GetInt("Level"), PlayerSettings.GetFloat("Volume")));
    }

    [Fact]
    public void Data_folder_is_created_on_use_and_falls_back_to_temp_when_it_cannot_be()
    {
        // Neither "data" nor "nested" exists yet, so both levels have to be created.
        var wanted = Path.Combine(_dir, "data", "nested");
        DataFolder.Override(wanted);
        Assert.Equal(Path.Combine(wanted, "settings.json"), DataFolder.Combine("settings.json"));
        Assert.True(Directory.Exists(wanted));

        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        // A folder cannot be created below a path that is a file, which makes this fail on any
        // platform without touching permissions.
        DataFolder.Override(Path.Combine(blocker, "data"));
        using var cap = Log.Capture();
        // Reading Path is what tries to create the folder, so the capture has to be open before
        // this line.
        var used = DataFolder.Path;
        Assert.Equal(DataFolder.FallbackPath, used);
        Assert.True(Directory.Exists(used));
        Assert.Contains(blocker, Assert.Single(cap.At(LogLevel.Error)));

        // A null override goes back to the default location.
        DataFolder.Override(null);
        Assert.EndsWith(DataFolder.GameFolderName, DataFolder.DefaultPath);
    }
}
