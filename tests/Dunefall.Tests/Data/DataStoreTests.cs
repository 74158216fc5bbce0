/*
 * Checks how DataStore turns typed values into the integers, floats and strings of the current
 * KeyValueStorage, and how it reads them back. The tests write through one side and inspect the
 * other: storage gives the raw stored value, while DataStore gives the converted one. A log sink
 * captures the trace and error lines, so silence can be asserted as well as messages. Storage is a
 * static setting, which is why it is installed before each test and replaced afterwards.
 */
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;

namespace Dunefall.Tests.Data;

public sealed class DataStoreTests : IDisposable
{
    /// <summary>
    /// The same instance is installed as the current storage, so a test can plant raw values and
    /// see exactly what DataStore wrote.
    /// </summary>
    private readonly MemoryStorage storage = new();
    private readonly CaptureLogSink log = new();

    public DataStoreTests() => KeyValueStorage.Current = storage;

    /// <summary>
    /// Stops the log capture and leaves an empty store behind, including after the test that
    /// switches to file storage.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        KeyValueStorage.Current = new MemoryStorage();
    }

    /// <summary>
    /// A small type with a number, a text and a list; the order in which its fields are declared
    /// shows up in the JSON text expected below.
    /// </summary>
    public sealed class Sample
    {
        public int Count;
        public string Name = "";
        public List<int> Values = new();
    }

    [Fact]
    public void Missing_keys_read_the_callers_default_for_every_type()
    {
        Assert.Equal(7, DataStore.GetInt("k", 7));
        Assert.True(DataStore.GetBoolean("k", true));
        Assert.Equal(1.5f, DataStore.GetFloat("k", 1.5f));
        Assert.Equal((double)(float)0.1, DataStore.GetDouble("k", 0.1)); // the default goes through a float too
        Assert.Equal("d", DataStore.GetString("k", "d"));
        var when = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Local);
        Assert.Equal(when, DataStore.GetTime("k", when));
        var fallback = new Sample();
        // The caller's own object comes back, not a copy, so changing the result also changes the
        // default that was passed in.
        Assert.Same(fallback, DataStore.GetObject("k", fallback));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_boolean_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        storage.SetInt("b", stored);
        // The default is the opposite of the expected answer, so a read that fell back to it would
        // fail.
        Assert.Equal(expected, DataStore.GetBoolean("b", !expected));
    }

    [Fact]
    public void Doubles_are_kept_at_float_precision()
    {
        DataStore.SetDouble("d", 0.1);
        Assert.Equal((double)0.1f, DataStore.GetDouble("d", 0));
        // Widening 0.1f back to a double gives about 0.100000001, which differs from 0.1; an exact
        // comparison after a round trip is therefore wrong for most decimal fractions.
        Assert.NotEqual(0.1, DataStore.GetDouble("d", 0));
        Assert.Equal(0.1f, storage.GetFloat("d"));
    }

    [Fact]
    public void Set_dispatches_on_the_runtime_type_and_traces_only_integer_writes()
    {
        var when = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local);
        DataStore.Set("i", 7);
        DataStore.Set("s", "7");
        DataStore.Set("b", true);
        DataStore.Set("f", 2.5f);
        DataStore.Set("d", 0.25);
        DataStore.Set("t", when);
        DataStore.Set("null", null);
        DataStore.Set("long", 5L);
        DataStore.Set("obj", new Sample());

        Assert.Equal(7, storage.GetInt("i", -1));
        Assert.Equal("7", storage.GetString("s", ""));
        // Holds when reading the text "7" as an integer gives the caller's -1, which shows that
        // the string was not stored as a number.
        Assert.False(storage.HasKey("s") && storage.GetInt("s", -1) != -1);
        Assert.Equal(1, storage.GetInt("b", -1));
        Assert.Equal(2.5f, storage.GetFloat("f", -1));
        Assert.Equal(0.25f, storage.GetFloat("d", -1));
        Assert.Equal(when, DataStore.GetTime("t", default));
        // Null, long and arbitrary objects are dropped without a key being created; a caller that
        // wants an object stored has to use SetObject.
        Assert.False(storage.HasKey("null"));
        Assert.False(storage.HasKey("long"));
        Assert.False(storage.HasKey("obj"));
        // The boolean appears because it is written as the integer 1. Strings, floats, doubles and
        // times leave no trace line.
        Assert.Equal(new[] { "DATA i = 7", "DATA b = 1" }, log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Increment_and_decrement_count_from_zero_and_are_traced()
    {
        DataStore.Increment("a", 5);
        DataStore.Increment("a", 2);
        DataStore.Decrement("b", 3);
        Assert.Equal(7, DataStore.GetInt("a", 0));
        Assert.Equal(-3, DataStore.GetInt("b", 0));
        // The trace shows the new total and not the amount added: 0 + 5 = 5, then 5 + 2 = 7, and 0
        // - 3 = -3 for the other key.
        Assert.Equal(new[] { "DATA a = 5", "DATA a = 7", "DATA b = -3" }, log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_local_time_is_stored_as_negative_ticks_and_comes_back_to_the_tick()
    {
        var now = DateTime.Now;
        DataStore.SetTime("t", now);
        var text = storage.GetString("t", "");
        // A local time has the top bit set, which makes the signed number negative. Present-day
        // ticks are about 6.4e17, and taking 2^63 from them gives roughly -8.6e18, a number of 19
        // digits.
        Assert.Matches("^-[0-9]{19}$", text);
        var back = DataStore.GetTime("t", default);
        Assert.Equal(now.Ticks, back.Ticks);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Fact]
    public void Time_stamps_carry_their_kind_in_the_top_bits()
    {
        var utc = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        var plain = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Unspecified);
        // UTC is marked by bit 62 on top of the plain ticks, while a time of unspecified kind sets
        // neither bit and is stored as its bare tick count.
        Assert.Equal((utc.Ticks | (1L << 62)).ToString(), DataStore.TimeToString(utc));
        Assert.Equal(plain.Ticks.ToString(), DataStore.TimeToString(plain));
        Assert.Equal(utc, DataStore.StringToTime(DataStore.TimeToString(utc)));
        Assert.Equal(DateTimeKind.Utc, DataStore.StringToTime(DataStore.TimeToString(utc)).Kind);

        // Bit 63 with UTC ticks: the local clock reading of that instant.
        var local = DataStore.StringToTime((utc.Ticks | long.MinValue).ToString());
        Assert.Equal(utc.ToLocalTime(), local);
    }

    [Theory]
    [InlineData("abc", "'abc' is not a 64-bit time stamp")]
    [InlineData("12.5", "'12.5' is not a 64-bit time stamp")]
    [InlineData("99999999999999999999", "'99999999999999999999' is not a 64-bit time stamp")]
    [InlineData("4611686018427387903", "'4611686018427387903' is outside the years 1 to 9999")]
    public void An_unreadable_time_yields_the_default_and_an_error_line_and_stays_stored(string stored, string problem)
    {
        storage.SetString("t", stored);
        var fallback = new DateTime(2000, 1, 1);
        Assert.Equal(fallback, DataStore.GetTime("t", fallback));
        // The first three texts fail to parse, the third because it exceeds 64 bits. The last one
        // is 2^62 - 1: it parses with no kind bits set, but its ticks lie beyond the latest date.
        Assert.Equal("Error reading datetime from prefs with key t, " + problem, Assert.Single(log.Messages(LogLevel.Error)));
        // Reading must not repair or erase the value, so the bad text is still there to be
        // examined.
        Assert.Equal(stored, storage.GetString("t", ""));
    }

    [Fact]
    public void An_empty_time_or_object_yields_the_default_silently()
    {
        storage.SetString("t", "");
        storage.SetString("o", "");
        var fallback = new DateTime(2000, 1, 1);
        Assert.Equal(fallback, DataStore.GetTime("t", fallback));
        Assert.Null(DataStore.GetObject<Sample>("o", null));
        // An empty string counts as nothing stored, unlike unreadable text, which logs an error.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Objects_are_stored_as_compact_json_of_their_fields_in_order()
    {
        DataStore.SetObject("o", new Sample { Count = 3, Name = "x", Values = { 1, 2 } });
        // The exact text matters: a change in field order, names or spacing would alter what is
        // written to players' stores.
        Assert.Equal("{\"Count\":3,\"Name\":\"x\",\"Values\":[1,2]}", storage.GetString("o", ""));
        var back = DataStore.GetObject<Sample>("o", null)!;
        Assert.Equal(3, back.Count);
        Assert.Equal("x", back.Name);
        Assert.Equal(new[] { 1, 2 }, back.Values);
    }

    [Fact]
    public void A_damaged_stored_object_is_refused_naming_the_key_and_kept()
    {
        storage.SetString("inventory", "{\"Count\":");
        // Unlike a bad time, a bad object throws instead of yielding the default, so a caller
        // cannot mistake damage for a missing value and overwrite it.
        var e = Assert.Throws<FormatException>(() => DataStore.GetObject<Sample>("inventory", null));
        Assert.StartsWith("Stored value under key 'inventory' is not a valid Sample:", e.Message);
        Assert.Equal("{\"Count\":", storage.GetString("inventory", ""));
    }

    [Fact]
    public void Keys_can_be_tested_removed_and_wiped_and_dump_lists_nothing()
    {
        DataStore.SetString("a", "1");
        DataStore.SetFloat("b", 1);
        Assert.True(DataStore.HasKey("a"));
        DataStore.Remove("a");
        Assert.False(DataStore.HasKey("a"));
        DataStore.DeleteAll();
        Assert.False(DataStore.HasKey("b"));
        Assert.Equal("-", DataStore.Dump());
    }

    [Fact]
    public void Save_flushes_the_file_storage_to_disk()
    {
        var folder = Directory.CreateTempSubdirectory("dunefall-store-").FullName;
        try
        {
            KeyValueStorage.Current = new FileStorage(folder);
            DataStore.SetInt("coins", 120);
            // SetInt on file storage changes only memory; the file does not exist until Save is
            // called.
            Assert.False(File.Exists(Path.Combine(folder, FileStorage.FileName)));
            DataStore.Save();
            // A second storage opened on the same folder has to read the file, so the value cannot
            // come from the first one's memory.
            Assert.Equal(120, new FileStorage(folder).GetInt("coins", 0));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
