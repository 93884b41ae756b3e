using System.Text;
using System.Text.Json;

namespace Trilane.Platform.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trilane-settings-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        DataFolder.Override(null);
        Directory.Delete(_dir, recursive: true);
    }

    private SettingsStore Reload() => SettingsStore.Load(FilePath);

    [Fact]
    public void Every_type_round_trips_exactly_with_any_key()
    {
        var ints = new[] { 0, -1, int.MaxValue, int.MinValue };
        var floats = new[] { 0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        var strings = new[] { "", "Player", "quote \" backslash \\ newline \n tab \t", "ключ 鍵 🚗" };
        var s = SettingsStore.Load(FilePath);
        for (int i = 0; i < ints.Length; i++) s.SetInt($"i{i}", ints[i]);
        for (int i = 0; i < floats.Length; i++) s.SetFloat($"f{i}", floats[i]);
        for (int i = 0; i < strings.Length; i++) s.SetString($"s{i}", strings[i]);
        s.SetInt("VelmoraFirstAdImpressionRevenue_" + "2024-05", 7);
        s.SetInt("Level", 3);
        s.SetInt("level", 4);
        s.SetString("odd \"key\" / ü", "v");
        Assert.True(s.Save());

        var r = Reload();
        Assert.Equal(ints, ints.Select((_, i) => r.GetInt($"i{i}", 99)));
        Assert.Equal(floats.Select(BitConverter.SingleToInt32Bits), floats.Select((_, i) => BitConverter.SingleToInt32Bits(r.GetFloat($"f{i}", 99f))));
        Assert.Equal(strings, strings.Select((_, i) => r.GetString($"s{i}", "default")));
        Assert.Equal((7, 3, 4, "v"), (r.GetInt("VelmoraFirstAdImpressionRevenue_2024-05"), r.GetInt("Level"), r.GetInt("level"), r.GetString("odd \"key\" / ü")));
        Assert.False(r.IsDirty);

        // The file is typed, readable JSON.
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        var entries = doc.RootElement.GetProperty("entries");
        Assert.Equal(3, entries.GetProperty("Level").GetProperty("int").GetInt32());
        Assert.Equal("NaN", entries.GetProperty("f5").GetProperty("float").GetString());
        Assert.Equal("0.1", entries.GetProperty("f0").GetProperty("float").GetRawText());
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default()
    {
        var s = new SettingsStore();
        s.SetInt("n", 3);
        s.SetFloat("x", 0.5f);
        s.SetString("t", "3");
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
        s.DeleteKey("b");
        s.Save();
        var r = Reload();
        Assert.Equal((true, false, true), (r.HasKey("a"), r.HasKey("b"), r.HasKey("c")));

        r.SetInt("a", 1);                               // same value: nothing to write
        File.Delete(FilePath);
        Assert.True(r.Save());
        Assert.False(File.Exists(FilePath));

        r.DeleteAll();
        Assert.True(r.IsDirty);
        r.Save();
        Assert.Equal(0, Reload().Count);
    }

    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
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

        s.SetString("name", new string('x', 10_000));
        s.WrapWriteStream = f => new FailingStream(f, 100);
        using var cap = Log.Capture();
        Assert.False(s.Save());

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        Assert.Contains(FilePath, Assert.Single(cap.At(LogLevel.Error)));
        Assert.True(s.IsDirty);

        s.WrapWriteStream = null;
        Assert.True(s.Save());
        Assert.Equal(10_000, Reload().GetString("name").Length);
    }

    [Fact]
    public void Changes_reach_the_file_at_the_end_of_their_frame_one_write_a_frame_and_a_failed_write_waits_for_the_next_change()
    {
        using var host = new HeadlessHost();
        PlayerSettings.Load(FilePath);
        var s = PlayerSettings.Store;
        int writes = 0;
        bool fail = false;
        s.WrapWriteStream = f => { writes++; return fail ? new FailingStream(f, 0) : f; };
        using var cap = Log.Capture();
        host.Step();
        Assert.Equal(0, writes);

        s.SetInt("Level", 4); s.SetInt("Coin", 50); s.SetString("playerInputName", "Ana");
        host.Step();
        Assert.Equal(1, writes);
        Assert.Equal((4, 50, "Ana"), (Reload().GetInt("Level"), Reload().GetInt("Coin"), Reload().GetString("playerInputName")));
        s.SetInt("Level", 4);                           // the same value is no change
        host.Step(3);
        Assert.Equal(1, writes);

        // A failing disk costs one error, not one a frame; the next change tries again.
        fail = true;
        s.SetInt("Level", 5);
        host.Step(4);
        Assert.Equal(2, writes);
        Assert.Single(cap.At(LogLevel.Error));
        Assert.Equal(4, Reload().GetInt("Level"));
        fail = false;
        s.SetInt("Coin", 60);
        host.Step();
        Assert.Equal(3, writes);
        Assert.Equal((5, 60), (Reload().GetInt("Level"), Reload().GetInt("Coin")));
    }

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
        if (content is null) { Directory.CreateDirectory(FilePath); File.WriteAllText(Path.Combine(FilePath, "inner"), "keep"); }
        else File.WriteAllText(FilePath, content, new UTF8Encoding(false));

        using var cap = Log.Capture();
        var s = Reload();

        Assert.Equal(0, s.Count);
        Assert.Contains(FilePath, Assert.Single(cap.Entries).Message);
        Assert.Equal(LogLevel.Error, cap.Entries[0].Level);
        var aside = s.MovedAsidePath!;
        Assert.StartsWith(FilePath + ".corrupt-", aside);
        if (content is null) Assert.Equal("keep", File.ReadAllText(Path.Combine(aside, "inner")));
        else Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath) || Directory.Exists(FilePath));

        s.SetInt("Level", 1);
        Assert.True(s.Save());
        Assert.Equal(1, Reload().GetInt("Level"));
        Assert.True(File.Exists(aside) || Directory.Exists(aside));
    }

    [Fact]
    public void Bad_entries_are_skipped_with_one_warning_and_the_rest_kept()
    {
        File.WriteAllText(FilePath, """
            { "version": 1, "entries": {
                "good": { "int": 1 },
                "notInt": { "int": "x" },
                "fraction": { "int": 1.5 },
                "tooBig": { "int": 10000000000 },
                "bare": 5,
                "two": { "int": 1, "float": 2 },
                "unknown": { "bool": true },
                "inf": { "float": "-Infinity" },
                "text": { "string": "ok" }
            } }
            """);
        using var cap = Log.Capture();
        var s = Reload();

        Assert.Equal((1, float.NegativeInfinity, "ok", 3), (s.GetInt("good"), s.GetFloat("inf"), s.GetString("text"), s.Count));
        Assert.Empty(cap.At(LogLevel.Error));
        var warning = Assert.Single(cap.At(LogLevel.Warning));
        foreach (var key in new[] { "notInt", "fraction", "tooBig", "bare", "two", "unknown" }) Assert.Contains($"'{key}'", warning);
        Assert.Null(s.MovedAsidePath);
    }

    [Fact]
    public void A_missing_file_gives_defaults_silently()
    {
        using var cap = Log.Capture();
        var s = Reload();
        Assert.Equal((0, 5), (s.Count, s.GetInt("Level", 5)));
        Assert.Empty(cap.Messages);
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
        PlayerSettings.Bind(new SettingsStore());
        Assert.False(PlayerSettings.HasKey("Level"));
        PlayerSettings.Load(FilePath);
        Assert.Equal((9, 0.25f), (PlayerSettings.GetInt("Level"), PlayerSettings.GetFloat("Volume")));
    }

    [Fact]
    public void Data_folder_is_created_on_use_and_falls_back_to_temp_when_it_cannot_be()
    {
        var wanted = Path.Combine(_dir, "data", "nested");
        DataFolder.Override(wanted);
        Assert.Equal(Path.Combine(wanted, "settings.json"), DataFolder.Combine("settings.json"));
        Assert.True(Directory.Exists(wanted));

        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        DataFolder.Override(Path.Combine(blocker, "data"));
        using var cap = Log.Capture();
        var used = DataFolder.Path;
        Assert.Equal(DataFolder.FallbackPath, used);
        Assert.True(Directory.Exists(used));
        Assert.Contains(blocker, Assert.Single(cap.At(LogLevel.Error)));

        DataFolder.Override(null);
        Assert.EndsWith(DataFolder.GameFolderName, DataFolder.DefaultPath);
    }
}
