/*
 * Tests the one-time move of an old JSON save file into the key-value store, and the scene
 * component that flushes that store. Each test gets its own temporary data folder and an empty
 * counting store, installed through the static `Application.DataFolder` and
 * `KeyValueStorage.Current`. The migration tests write `saveData.txt`, call `ConvertData` or add
 * the component, then read the values back and check the flush count, the log and whether the file
 * is still there. The listener test raises application events and counts the flushes they cause.
 */
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.App;
using Dunefall.Engine.Storage;

namespace Dunefall.Tests.Data;

/// <summary>Counts flushes so tests can see when the store was written out.</summary>
public sealed class CountingStorage : MemoryStorage
{
    /// <summary>
    /// Goes up on each call, whether or not anything changed, so a needless second flush shows up
    /// as well.
    /// </summary>
    public int Flushes;
    public override void Flush() { Flushes++; base.Flush(); }
}

public sealed class MigrationTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-migrate-").FullName;
    private readonly CountingStorage storage = new();
    private readonly CaptureLogSink log = new();

    public MigrationTests()
    {
        Application.DataFolder = folder;
        KeyValueStorage.Current = storage;
    }

    public void Dispose()
    {
        log.Dispose();
        // The store is static, so an empty one replaces this test's store before the next test
        // runs.
        KeyValueStorage.Current = new MemoryStorage();
        Directory.Delete(folder, recursive: true);
    }

    private string LegacyPath => Path.Combine(folder, "saveData.txt");

    [Fact]
    public void Lists_are_applied_ints_strings_bools_floats_then_flushed_and_the_file_removed()
    {
        File.WriteAllText(LegacyPath,
            "{\"StringData\":[{\"Key\":\"PlayerId\",\"Value\":\"abc\"},{\"Key\":\"both\",\"Value\":\"s\"}]," +
            "\"IntData\":[{\"Key\":\"coins\",\"Value\":120},{\"Key\":\"both\",\"Value\":3}]," +
            "\"FloatData\":[{\"Key\":\"both\",\"Value\":1.5}]," +
            "\"BoolData\":[{\"Key\":\"consent\",\"Value\":true},{\"Key\":\"sodatutorial\",\"Value\":false}],\"IsDirty\":true}");

        // The key `both` appears in three lists to expose the order of writing: the string "s" is
        // replaced by the int 3, and that by the float 1.5. The later string read therefore falls
        // back to its default.
        Assert.True(DataMigrationToSecurePrefs.ConvertData());

        Assert.Equal(120, DataStore.GetInt("coins", 0));
        Assert.Equal("abc", DataStore.GetString("PlayerId", ""));
        Assert.True(DataStore.GetBoolean("consent", false));
        // The default of -1 tells a stored false, kept as the int 0, from a key that was never
        // written.
        Assert.Equal(0, storage.GetInt("sodatutorial", -1));
        Assert.Equal(1.5f, storage.GetFloat("both", 0)); // floats are applied last
        Assert.Equal("", storage.GetString("both", ""));
        Assert.Equal(1, storage.Flushes);
        Assert.False(File.Exists(LegacyPath));
        // Ints and bools leave a DATA line each, with bools shown as 1 or 0. Strings and floats
        // leave none.
        Assert.Equal(new[] { "DATA coins = 120", "DATA both = 3", "DATA consent = 1", "DATA sodatutorial = 0" }, log.Messages(LogLevel.Info));

        // Done once: a later start finds nothing to do.
        Assert.False(DataMigrationToSecurePrefs.ConvertData());
        Assert.Equal(1, storage.Flushes);
    }

    [Fact]
    public void Missing_lists_count_as_empty()
    {
        File.WriteAllText(LegacyPath, "{\"IntData\":[{\"Key\":\"coins\",\"Value\":9}]}");
        Assert.True(DataMigrationToSecurePrefs.ConvertData());
        Assert.Equal(9, DataStore.GetInt("coins", 0));
        Assert.False(File.Exists(LegacyPath));
    }

    [Theory]
    [InlineData("{\"IntData\":[{\"Key\":\"coins\",\"Value\":12}],\"FloatData\":[{\"Key\":\"x\",\"Value\":\"oops\"}]}")]
    [InlineData("{\"IntData\":[{\"Key\":\"coins\",\"Value\":12},{\"Value\":3}]}")]
    [InlineData("{\"IntData\":[{\"Key\":\"coins\",\"Value\":12}")]
    [InlineData("null")]
    [InlineData("")]
    public void A_broken_file_is_kept_reported_and_nothing_is_written(string text)
    {
        File.WriteAllText(LegacyPath, text);
        // The value 5 is set beforehand because several inputs hold a readable `coins` of 12 ahead
        // of the broken part. Still finding 5 afterwards proves that nothing is applied until the
        // whole file has been read and accepted.
        storage.SetInt("coins", 5);

        Assert.False(DataMigrationToSecurePrefs.ConvertData());

        Assert.True(File.Exists(LegacyPath));
        Assert.Equal(text, File.ReadAllText(LegacyPath));
        Assert.Equal(5, storage.GetInt("coins", 0));
        Assert.Equal(0, storage.Flushes);
        Assert.StartsWith($"Could not migrate the old save file '{LegacyPath}': ", Assert.Single(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void The_component_migrates_when_created()
    {
        _ = new HeadlessHost();
        File.WriteAllText(LegacyPath, "{\"IntData\":[{\"Key\":\"coins\",\"Value\":77}]}");
        new SceneObject("Start").AddComponent<DataMigrationToSecurePrefs>();
        Assert.Equal(77, DataStore.GetInt("coins", 0));
    }

    [Fact]
    public void The_quit_listener_flushes_on_quit_focus_and_pause_and_only_one_lives()
    {
        _ = new HeadlessHost();
        var first = new SceneObject("Listener").AddComponent<DataStoreQuitListener>();
        var second = new SceneObject("Listener2").AddComponent<DataStoreQuitListener>();
        try
        {
            // The duplicate's destruction is pending until this call, so `IsDestroyed` can be
            // checked only after it.
            Scene.Active.FlushDestroys();
            Assert.Same(first, DataStoreQuitListener.Instance);
            Assert.True(second.IsDestroyed);

            Application.NotifyFocusChanged(false);
            Application.NotifyFocusChanged(true);
            Application.NotifyPauseChanged(true);
            Application.NotifyPauseChanged(false);
            Application.NotifyQuitting();
            // Two focus changes, two pause changes and one quit make 5. A subscribed duplicate
            // would have made it 10.
            Assert.Equal(5, storage.Flushes); // once each: the duplicate did not subscribe
        }
        finally
        {
            // Runs even when an assertion fails, since a surviving static `Instance` would make
            // the next test's listener the duplicate. The checks after it show that destruction
            // also unsubscribes: another quit leaves the count at 5.
            EngineObject.DestroyImmediate(first.SceneObject);
        }
        Assert.Null(DataStoreQuitListener.Instance);
        Application.NotifyQuitting();
        Assert.Equal(5, storage.Flushes);
    }
}
