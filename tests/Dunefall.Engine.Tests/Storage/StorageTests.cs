/*
 * Checks the key-value stores: typed reads and writes, deletion, and how FileStorage saves,
 * recovers and reports trouble. Tests that cover both stores take a backend name and go through
 * RoundTrip. The file tests work on real files in a TempFolder, where opening a second FileStorage
 * over the same folder plays the part of the next program start. Saving 1 and then 2 leaves 2 in
 * prefs.json and 1 in prefs.json.bak, so the number read back tells which file was loaded.
 * CountingFs counts writes and injects failures, and tests that depend on the time swap the static
 * Clock.Current and put it back.
 */
using System.Text;
using Dunefall.Engine.Storage;
using Dunefall.Engine.Tests.Support;

namespace Dunefall.Engine.Tests.Storage;

public class StorageTests
{
    private static readonly DateTime Noon = new(2024, 5, 6, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// RoundTrip compares these names: "memory" picks MemoryStorage and any other name falls
    /// through to FileStorage.
    /// </summary>
    public static TheoryData<string> Backends => new() { "memory", "file" };

    /// <summary>Writes through one store, then reads through a fresh one over the same folder (for files).</summary>
    private static IKeyValueStorage RoundTrip(string backend, TempFolder dir, Action<IKeyValueStorage> write)
    {
        if (backend == "memory")
        {
            // A memory store lives only as long as its instance, so the one just written is handed
            // back and the folder stays unused.
            var m = new MemoryStorage();
            write(m);
            return m;
        }
        var f = new FileStorage(dir.Path);
        write(f);
        // The second store shares nothing with the first but the folder, so the values have to be
        // on disk before it opens.
        f.Flush();
        return new FileStorage(dir.Path);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Every_type_round_trips_and_keeps_its_type(string backend)
    {
        using var dir = new TempFolder();
        var s = RoundTrip(backend, dir, w =>
        {
            w.SetInt("min", int.MinValue);
            w.SetInt("max", int.MaxValue);
            w.SetFloat("tenth", 0.1f);
            w.SetFloat("whole", 3f);
            // float.Epsilon is the smallest positive float, about 1.4E-45, so a number format that
            // drops precision would turn it into 0.
            w.SetFloat("tiny", float.Epsilon);
            w.SetFloat("negzero", -0f);
            w.SetFloat("nan", float.NaN);
            w.SetFloat("inf", float.NegativeInfinity);
            w.SetString("empty", "");
            w.SetString("text", "quote \" slash \\ line\nbreak ünï 🍾");
            w.SetString("k", "replaced");
            w.SetInt("k", 9); // a later write of another type replaces the key
        });

        Assert.Equal(int.MinValue, s.GetInt("min"));
        Assert.Equal(int.MaxValue, s.GetInt("max"));
        Assert.Equal(0.1f, s.GetFloat("tenth"));
        Assert.Equal(3f, s.GetFloat("whole"));
        Assert.Equal(-1, s.GetInt("whole", -1)); // a whole float does not come back as an integer
        Assert.Equal(float.Epsilon, s.GetFloat("tiny"));
        // -0f equals 0f in a comparison, so the sign is tested by itself. The default of 1f is
        // positive, which makes a lost key fail as well.
        Assert.True(float.IsNegative(s.GetFloat("negzero", 1f)));
        Assert.True(float.IsNaN(s.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, s.GetFloat("inf"));
        // The default differs from the stored empty text, so a key that went missing cannot pass
        // for an empty one.
        Assert.Equal("", s.GetString("empty", "default"));
        Assert.Equal("quote \" slash \\ line\nbreak ünï 🍾", s.GetString("text"));
        Assert.Equal(9, s.GetInt("k"));
        // The text "replaced" must be gone: the key now holds the integer 9, so a text read falls
        // back to the default.
        Assert.Equal("d", s.GetString("k", "d"));
    }

    [Fact]
    public void Reading_with_another_type_or_a_missing_key_gives_the_default()
    {
        using var log = new CaptureLogSink();
        var s = new MemoryStorage();
        s.SetInt("i", 5);
        s.SetFloat("f", 2.5f);
        s.SetString("s", "7");

        // Even an integer that fits a float exactly, such as 5, is not converted; the type has to
        // match.
        Assert.Equal(-1f, s.GetFloat("i", -1f));
        Assert.Equal("x", s.GetString("i", "x"));
        Assert.Equal(-1, s.GetInt("f", -1));
        Assert.Equal(-1, s.GetInt("s", -1));
        Assert.Equal(0, s.GetInt("missing"));
        Assert.Equal("", s.GetString("missing"));
        Assert.True(s.HasKey("s"));
        Assert.False(s.HasKey("missing"));

        // a mistyped key is reported once, with what it holds, until it is written again
        Assert.Equal(-1, s.GetInt("s", -1));
        // Key 's' has now been read as an integer twice, but only one message may name it.
        Assert.Equal(["Stored value of 's' is a text, not an integer, so the default is used; it was \"7\""],
            log.Messages(LogLevel.Warning).Where(m => m.Contains("'s'")));
        // Key 'i' was misread twice, as a float and as a text, and still counts once. The reads of
        // "missing" add nothing, because an absent key is no type mismatch.
        Assert.Equal(3, log.Messages(LogLevel.Warning).Count()); // i, f and s: one line each
        // Writing the key again rearms its warning even though the type is still text, so the next
        // mistyped read brings the count from 3 to 4.
        s.SetString("s", "8");
        Assert.Equal(-1, s.GetInt("s", -1));
        Assert.Equal(4, log.Messages(LogLevel.Warning).Count());
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Deleted_keys_stay_deleted(string backend)
    {
        using var dir = new TempFolder();
        var s = RoundTrip(backend, dir, w =>
        {
            w.SetInt("a", 1);
            w.SetInt("b", 2);
            w.DeleteKey("a");
            // Deleting a key that was never set must pass without an exception.
            w.DeleteKey("never");
        });
        Assert.False(s.HasKey("a"));
        Assert.Equal(2, s.GetInt("b"));

        // With files, this opens the same folder again, so DeleteAll has to remove the "b" loaded
        // from disk and the flush has to save the now empty set.
        s = RoundTrip(backend, dir, w => w.DeleteAll());
        Assert.False(s.HasKey("b"));
    }

    /// <summary>
    /// Passes file operations on to the real disk, with a write counter and two hooks that let a
    /// test make a read or a write fail.
    /// </summary>
    private sealed class CountingFs : IStorageFileSystem
    {
        public int Writes;
        /// <summary>
        /// The hook gets the path and returns the exception to throw, or null to let the write go
        /// ahead.
        /// </summary>
        public Func<string, Exception?> FailWrite = _ => null;
        public Func<string, Exception?> FailRead = _ => null;
        public bool Exists(string path) => File.Exists(path);
        public byte[] ReadAllBytes(string path) => FailRead(path) is { } e ? throw e : File.ReadAllBytes(path);
        public void WriteDurably(string path, byte[] bytes)
        {
            // A refused write throws before the counter and the disk are touched, so Writes leaves
            // out failures from the hook.
            if (FailWrite(path) is { } e) throw e;
            Writes++;
            RealStorageFileSystem.Instance.WriteDurably(path, bytes);
        }
        public void Replace(string source, string destination, string backup) => RealStorageFileSystem.Instance.Replace(source, destination, backup);
        public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);
        public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        using var dir = new TempFolder();
        var fs = new CountingFs();
        var s = new FileStorage(dir.Path, fs);
        // A new store with nothing set has nothing to save, so not even an empty file may appear.
        s.Flush();
        Assert.Equal(0, fs.Writes);
        Assert.False(File.Exists(s.FilePath));

        s.SetInt("a", 1);
        s.Flush();
        s.Flush();
        Assert.Equal(1, fs.Writes);

        s.SetInt("a", 1);      // same value
        s.DeleteKey("none");   // nothing to delete
        s.Flush();
        Assert.Equal(1, fs.Writes);

        // The file keeps a type beside the number, so 1 and 1f are different contents although
        // they compare equal as numbers.
        s.SetFloat("a", 1f);   // same number, other type: a change
        s.Flush();
        Assert.Equal(2, fs.Writes);

        // Loading must not count as a change, or merely opening and flushing a store would rewrite
        // the file.
        s = new FileStorage(dir.Path, fs);
        s.Flush();
        Assert.Equal(2, fs.Writes);
        // The exact list also shows that no temp file stays behind after a save.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
    }

    [Fact]
    public void A_failed_flush_is_logged_and_retried_by_the_next_one()
    {
        using var dir = new TempFolder();
        using var log = new CaptureLogSink();
        var fs = new CountingFs { FailWrite = _ => new IOException("No space left on device") };
        var s = new FileStorage(dir.Path, fs);
        s.SetString("name", "sam");
        // The failure must end in the log: an exception leaving Flush would fail the test here.
        s.Flush();
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("prefs.json", error);
        Assert.Contains("No space left on device", error);

        fs.FailWrite = _ => null;
        // Nothing is set between the two flushes, so this one saves "sam" only if the failed one
        // left the change pending.
        s.Flush();
        Assert.Equal("sam", new FileStorage(dir.Path).GetString("name"));
    }

    [Fact]
    public void An_unreadable_file_stops_the_load_instead_of_being_replaced()
    {
        using var dir = new TempFolder();
        var first = new FileStorage(dir.Path);
        first.SetInt("coins", 120);
        first.Flush();

        var fs = new CountingFs { FailRead = _ => new UnauthorizedAccessException("Access denied") };
        // Assert.Throws wants exactly IOException, and UnauthorizedAccessException does not derive
        // from it, so the store has to raise its own exception, with the path in the message. A
        // file that can't be read may still be sound, so it must not be treated as damaged.
        var e = Assert.Throws<IOException>(() => new FileStorage(dir.Path, fs));
        Assert.Contains(first.FilePath, e.Message);
        Assert.Equal(120, new FileStorage(dir.Path).GetInt("coins"));
    }

    /// <summary>
    /// A label and the bytes that overwrite prefs.json. Some cases are not JSON at all, others
    /// parse but have the wrong shape or a number past int.MaxValue (99999999999 against
    /// 2147483647). The UTF-8 and surrogate cases matter because a lenient decoder would put
    /// replacement characters in the text and load a changed value without complaint.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"coins\":{\"int\":9") },
        { "garbage", [0, 0, 0, 0xFF, 0x13, 0x37] },
        { "not ours", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "wrong tag", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"coins\":{\"int\":\"9\"}}}") },
        { "out of range", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"coins\":{\"int\":99999999999}}}") },
        { "bad UTF-8 in a text", [.. Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"PlayerId\":{\"string\":\"a"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}}}")] },
        { "bad UTF-8 in a key", [.. Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\""), 0xFF, .. Encoding.UTF8.GetBytes("\":{\"int\":1}}}")] },
        { "half a surrogate pair", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"name\":{\"string\":\"\\ud800\"}}}") },
        { "values not an object", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":[]}") },
    };

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_loads_as_it_is()
    {
        using var dir = new TempFolder();
        using var log = new CaptureLogSink();
        var s = new FileStorage(dir.Path);
        s.SetInt("coins", 7);
        s.SetString("name", "Zoë");
        s.Flush();
        // Puts the three bytes of the UTF-8 byte order mark before the saved content, which itself
        // stays unchanged.
        File.WriteAllBytes(s.FilePath, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(s.FilePath)]);

        var loaded = new FileStorage(dir.Path);

        Assert.Equal((7, "Zoë"), (loaded.GetInt("coins"), loaded.GetString("name")));
        // Entries covers all levels, so the mark may not cause even a warning.
        Assert.Empty(log.Entries);
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".damaged-"));
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_reported_and_the_backup_loaded(string what, byte[] content)
    {
        // The label only tells the cases apart in the test results; the discard counts as a use of
        // the parameter.
        _ = what;
        using var dir = new TempFolder();
        using var log = new CaptureLogSink();
        // Clock.Current is static and outlives this test, so the old clock is kept here and
        // restored in the finally block.
        var previousClock = Clock.Current;
        Clock.Current = new ManualClock(Noon);
        try
        {
            var s = new FileStorage(dir.Path);
            s.SetInt("coins", 1);
            s.Flush();
            s.SetInt("coins", 2);
            s.Flush(); // prefs.json holds 2, prefs.json.bak holds 1
            File.WriteAllBytes(s.FilePath, content);

            var loaded = new FileStorage(dir.Path);

            Assert.Equal(1, loaded.GetInt("coins"));
            // The name carries local time to the second. Converting Noon the same way keeps the
            // expected name right in any time zone.
            var aside = "prefs.json.damaged-" + Noon.ToLocalTime().ToString("yyyyMMdd-HHmmss");
            // The damaged bytes are kept exactly as found, so they can still be examined or
            // rescued by hand.
            Assert.Equal(content, File.ReadAllBytes(dir.File(aside)));
            var error = Assert.Single(log.Messages(LogLevel.Error));
            Assert.Contains(s.FilePath, error);
            Assert.Contains(aside, error);

            loaded.Flush(); // the recovered values become the main file again
            Assert.Equal(1, new FileStorage(dir.Path).GetInt("coins"));
            Assert.Contains(aside, dir.Names());
        }
        finally { Clock.Current = previousClock; }
    }

    /// <summary>
    /// With no sound copy left, each file is set aside with an error of its own, and the load alone
    /// does not create a new prefs.json.
    /// </summary>
    [Fact]
    public void Damaged_main_and_backup_are_both_kept_and_the_store_starts_empty()
    {
        using var dir = new TempFolder();
        using var log = new CaptureLogSink();
        File.WriteAllText(dir.File("prefs.json"), "{\"format\":1,");
        File.WriteAllText(dir.File("prefs.json.bak"), "nonsense");

        var s = new FileStorage(dir.Path);

        Assert.Equal(0, s.Count);
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        Assert.Equal(2, dir.Names().Count(n => n.Contains(".damaged-")));
        Assert.DoesNotContain("prefs.json", dir.Names());
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_get_distinct_names()
    {
        using var dir = new TempFolder();
        using var log = new CaptureLogSink();
        var previousClock = Clock.Current;
        Clock.Current = new ManualClock(Noon);
        try
        {
            for (var i = 0; i < 2; i++)
            {
                File.WriteAllText(dir.File("prefs.json"), "broken " + i);
                // The constructor does the loading and setting aside, so no flush is needed.
                _ = new FileStorage(dir.Path);
            }
            // Compares contents instead of names: with the clock standing still both get the same
            // timestamp, and the second must not overwrite the first. How the names are kept apart
            // is left open.
            var aside = dir.Names().Where(n => n.Contains(".damaged-")).Select(n => File.ReadAllText(dir.File(n))).Order().ToArray();
            Assert.Equal(new[] { "broken 0", "broken 1" }, aside);
        }
        finally { Clock.Current = previousClock; }
    }

    [Theory]
    [InlineData("tmp", true, 2)]   // a save stopped before its rename: the finished temp file is newest
    [InlineData("bak", true, 1)]
    [InlineData("tmp", false, 1)]  // an unfinished temp file is skipped in favour of the backup
    public void A_missing_main_file_is_recovered_from_a_sound_copy(string kept, bool tmpSound, int expected)
    {
        using var dir = new TempFolder();
        var s = new FileStorage(dir.Path);
        s.SetInt("coins", 1);
        s.Flush();
        s.SetInt("coins", 2);
        s.Flush();
        // These bytes hold 2, while the backup holds 1. Half of them is cut-off JSON, so the
        // "tmp", false case must fall through to the backup and give 1.
        var newest = File.ReadAllBytes(s.FilePath);
        File.Delete(s.FilePath);
        if (kept == "tmp")
            File.WriteAllBytes(s.FilePath + ".tmp", tmpSound ? newest : newest[..(newest.Length / 2)]);
        else
            Assert.True(File.Exists(s.FilePath + ".bak"));

        var loaded = new FileStorage(dir.Path);
        Assert.Equal(expected, loaded.GetInt("coins"));
        loaded.Flush();
        Assert.Equal(expected, new FileStorage(dir.Path).GetInt("coins"));
    }

    /// <summary>A copy to play on reads what a start would, and neither reading it nor writing it touches the folder.</summary>
    [Theory]
    [InlineData("sound", 2)]
    [InlineData("damaged", 1)] // the backup, with the damaged file left where it is
    [InlineData("missing, tmp", 2)]
    [InlineData("none", 0)]
    public void A_copy_of_the_save_reads_as_a_start_does_and_writes_nothing_back(string main, int expected)
    {
        using var dir = new TempFolder();
        using var log = new CaptureLogSink();
        if (main != "none")
        {
            var s = new FileStorage(dir.Path);
            s.SetInt("coins", 1);
            s.Flush();
            s.SetInt("coins", 2);
            s.Flush();
            if (main == "damaged") File.WriteAllText(s.FilePath, "{\"format\":1,");
            // The temp file now holds 2 and the backup 1, so the expected 2 shows that the temp
            // file is tried first.
            if (main == "missing, tmp") File.Move(s.FilePath, s.FilePath + ".tmp");
        }
        // Taken after the folder is prepared and before the copy is read, so a rename, a new file
        // or a changed byte shows up below.
        var before = dir.Names().ToDictionary(n => n, n => File.ReadAllBytes(dir.File(n)));

        var copy = FileStorage.ReadCopy(dir.Path);
        Assert.Equal(expected, copy.GetInt("coins"));
        copy.SetInt("coins", 999);
        copy.DeleteKey("coins");
        copy.SetString("town", "demo");
        // On an ordinary store this would save the changes; on a copy it must leave the disk
        // alone.
        copy.Flush();

        Assert.Equal(before.Keys.Order(), dir.Names().Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(dir.File(name)));
        // A copy leaves the damaged file in place and logs a warning, where an ordinary load
        // renames it and logs an error.
        if (main == "damaged") Assert.Contains("prefs.json", Assert.Single(log.Messages(LogLevel.Warning)));
    }
}
