/*
 * Generates random damage to a save file and checks that the game copes with it. A `Mutation`
 * picks the damage and its place, `Render` and `Apply` build the bytes, and `Load` writes a main
 * file and a backup, opens the store and uses the `sentinel` value to tell which of them was
 * taken. One property then reads the player data through the data layer, and the other runs the
 * real start and a few seconds of play. Both work through static state, so samples run one at a
 * time and each gets its own folder.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.Data;

/// <summary>
/// Damaged copies of a player's save: a damaged file loads from its backup (or, with the backup damaged too, starts
/// fresh) with a log line; a sound file with odd values loads as it is and the game mends or reports each value.
/// Either way the game then starts and plays without an unhandled error.
/// </summary>
public sealed class SaveMutationTests : IDisposable
{
    /// <summary>What is done to the save. The first four break the file; the rest leave a file that parses.</summary>
    public enum Damage { BadUtf8, Truncated, NotOurShape, ValueNotTagged, WrongType, ExtremeNumber, ByteOrderMark, InventoryJunk }

    /// <summary>
    /// `Where` and `Pick` are raw numbers that are reduced modulo the length of whatever they
    /// index, so one generator serves every kind of damage and a failing sample can be repeated
    /// from its printed values.
    /// </summary>
    public sealed record Mutation(Damage Damage, int Where, int Pick, bool BackupDamaged)
    {
        /// <summary>
        /// Decides which outcome `Load` expects: a broken file must be set aside and its backup
        /// tried, while any other must be loaded as it is. A new kind of damage has to be placed on
        /// the right side here.
        /// </summary>
        public bool BreaksFile => Damage is Damage.BadUtf8 or Damage.Truncated or Damage.NotOurShape or Damage.ValueNotTagged;
    }

    /// <summary>
    /// The backup is damaged when the draw from 0 to 5 gives 0, about one sample in six.
    /// </summary>
    private static readonly Gen<Mutation> Mutations =
        from damage in Gen.Enum<Damage>()
        from place in Gen.Int[0, int.MaxValue - 1]
        from pick in Gen.Int[0, 1000]
        from backup in Gen.Int[0, 5]
        select new Mutation(damage, place, pick, backup == 0);

    private const int WorldCount = 3;

    // keys a mutation may touch; "sentinel" tells which file was loaded and is left alone
    private static readonly (string Key, string Tag, JsonNode Value)[] GoodValues =
    [
        ("PlayerId", "string", "0d4f6a2e-5b1c-4c8e-9a7d-3e2f1b0c9d8a"),
        ("coins", "int", 48_250), ("crowns", "int", 77), ("levelsPlayed", "int", 31), ("levelsCompleted", "int", 29),
        ("cookiesCollected", "int", 140), ("energy", "int", 4), ("activeworld", "int", 1), ("gamemode", "int", 0),
        ("world0current", "int", 12), ("world1current", "int", 3), ("site1state", "int", 2), ("stars-0", "int", 30),
        ("12-Stars", "int", 3), ("consent", "int", 1), ("sfx", "int", 1), ("music", "int", 0),
        ("rainbowsoda", "int", 2), ("selectedsoda", "int", 4), ("lastnormalsoda", "int", 4),
        ("avatarLevelIndex", "int", 11), ("lastenergy", "string", DataStore.TimeToString(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local))),
        ("inventory", "string", UpgradedInventory()),
    ];

    /// <summary>
    /// These texts go inside the `inventory` string, so the save file around them still parses and
    /// the fault appears only when the inventory itself is read. The last one lacks its closing
    /// brace.
    /// </summary>
    private static readonly string[] InventoryJunk =
    [
        "", "null", "[]", "42", """{"Items":5}""", """{"Items":[null]}""", """{"Items":[{"Id":"x"}]}""",
        """{"Items":[{"Id":99999,"Count":-3,"Level":400}],"SodaItems":[null,{"Id":-2}]}""", """{"Items":[{"Id":0,"Count":1e9}]}""",
        """{"SodaItems":[{}]}""", """{"Items":[{"Id":1,"Count":2,"Level":3},{"Id":1,"Count":9,"Level":9}]""",
    ];

    private static readonly int[] ExtremeNumbers = [int.MinValue, int.MinValue + 1, -1, 0, 10_001, int.MaxValue - 1, int.MaxValue];

    private static readonly byte[][] BadSequences = [[0xFF], [0xC3, 0x28], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0x80]];

    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-savemut-").FullName;
    private readonly IClock previousClock = Clock.Current;

    public void Dispose()
    {
        // `Play` leaves a listener behind, but the faster test creates none, hence the check. It
        // is destroyed before the store and the folder it may write to are replaced and deleted.
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        Game.Events.ClearSubscribers();
        GameDataManager.SetInstance(null);
        KeyValueStorage.Current = new MemoryStorage();
        Clock.Current = previousClock;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Every_damaged_save_loads_from_its_backup_or_as_it_is_and_the_player_data_reads_sound()
    {
        var n = 0;
        // A single thread is required because the current store and the player data are static,
        // and `n` is incremented without a lock.
        Mutations.Sample(m =>
        {
            using var log = new CaptureLogSink();
            var store = Load(m, Path.Combine(folder, "fast-" + n++), log);
            ReadAllPlayerData(m, store, log);
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void After_any_damaged_save_the_game_starts_and_plays_without_an_unhandled_error()
    {
        // Only 12 samples, as each one starts the whole game and plays for some seconds.
        var n = 0;
        Mutations.Sample(m =>
        {
            using var log = new CaptureLogSink();
            var dir = Path.Combine(folder, "play-" + n++);
            var store = Load(m, dir, log);
            Play(m, store, dir, log);
        }, iter: 12, threads: 1);
    }

    /// <summary>Writes a main file and a backup, damages them as <paramref name="m"/> says, opens the store, and checks which one it took.</summary>
    private static FileStorage Load(Mutation m, string dir, CaptureLogSink log)
    {
        Directory.CreateDirectory(dir);
        var main = Path.Combine(dir, FileStorage.FileName);
        var backup = main + ".bak";
        var good = Render(GoodValues, "main");
        // A damaged backup is the first half of a sound file, which is cut-off JSON and cannot
        // parse.
        File.WriteAllBytes(backup, m.BackupDamaged ? good[..(good.Length / 2)] : Render(GoodValues, "backup"));
        var damaged = Apply(m, good);
        File.WriteAllBytes(main, damaged);

        var store = new FileStorage(dir);

        var errors = log.Messages(LogLevel.Error).ToList();
        var aside = Directory.GetFiles(dir, FileStorage.FileName + ".damaged-*");
        if (!m.BreaksFile)
        {
            // With harmless damage, the sentinel must read "main", and no file may have been set
            // aside.
            Assert.True(store.GetString("sentinel", "") == "main", $"{m}: a sound file was not loaded: {string.Join(" | ", errors)}");
            Assert.Empty(aside);
            return store;
        }
        // The damaged file must survive byte for byte under its new name, so a player's data can
        // still be recovered. Matching on content picks it out when a damaged backup has been set
        // aside too.
        var mainAside = Assert.Single(aside, a => File.ReadAllBytes(a).AsSpan().SequenceEqual(damaged));
        Assert.Contains(errors, e => e.Contains(main, StringComparison.Ordinal) && e.Contains(mainAside, StringComparison.Ordinal));
        if (m.BackupDamaged)
        {
            Assert.True(store.Count == 0, $"{m}: nothing sound was left, so the store must start fresh");
            Assert.Contains(errors, e => e.Contains(backup, StringComparison.Ordinal));
        }
        else Assert.True(store.GetString("sentinel", "") == "backup", $"{m}: the backup was not loaded: {string.Join(" | ", errors)}");
        return store;
    }

    /// <summary>The data layer over the loaded store: repairs, the inventory and every value the start reads.</summary>
    private static void ReadAllPlayerData(Mutation m, FileStorage store, CaptureLogSink log)
    {
        // Order matters: the store must be current and the old player data dropped before the
        // repair runs, and the repair must finish before `Instance` loads from the store.
        KeyValueStorage.Current = store;
        GameDataManager.Loader = GameDataManager.LoadShipped;
        GameDataManager.SetInstance(null);
        SaveRepair.Run(WorldCount);
        var data = GameDataManager.Instance;

        // Comparing sorted ids with the full enum catches missing, repeated and unknown items in
        // one check.
        Assert.Equal(Enum.GetValues<CookieIds>(), data.Inventory.Items.Select(i => i.Id).Order());
        Assert.Equal(Enum.GetValues<SodaIds>(), data.Inventory.SodaItems.Select(i => i.Id).Order());
        // The upper limit for the count depends on the item's level, so a mended level also
        // changes which counts are allowed.
        Assert.All(data.Inventory.Items, i => Assert.True(i.Level is >= 0 and <= InventoryExtensions.MaxLevel && i.Count >= 0 && i.Count <= i.GetTargetCount(), $"{m}: {i.Id} {i.Level}/{i.Count}"));
        Assert.InRange(MainController.ActiveWorld, 0, WorldCount - 1);
        Assert.InRange(MainController.GetGameMode(), 0, 1);
        for (var w = 0; w < WorldCount; w++) Assert.InRange(data.GetCurrentLevel(w), 0, LevelInfo.MaxLevelIndex);
        foreach (var counter in new[] { data.Wallet.GetCoins(), data.Crowns, data.LevelsPlayed, data.LevelsCompleted, data.CookiesCollected, data.Inventory.RainbowSodaCount })
            Assert.True(counter >= 0, $"{m}: a counter is {counter}");
        Assert.InRange((int)data.Inventory.SelectedSodaType, 0, (int)SodaIds.Rainbow);
        // Only has to return without throwing, whatever was stored under the key.
        _ = DataStore.GetTime(DataKeys.LastEnergy, DateTime.Now);

        if (m.Damage == Damage.WrongType)
        {
            // `Target` gives the same entry that `Apply` damaged, because both work it out from
            // `Where`.
            var (key, tag, _) = Target(m);
            // read twice as the game would: the odd value is reported once, by name
            for (var i = 0; i < 2; i++)
                if (tag == "int") _ = DataStore.GetInt(key, 0);
                else _ = DataStore.GetString(key, "");
            Assert.Single(log.Messages(LogLevel.Warning), w => w.Contains($"'{key}'", StringComparison.Ordinal));
        }
        // Uses the same index as `Apply` to find the junk text. An empty text and "null" are let
        // off, and any other must leave a warning or error that mentions the inventory.
        if (m.Damage == Damage.InventoryJunk && InventoryJunk[m.Pick % InventoryJunk.Length] is not ("" or "null"))
            Assert.Contains(log.Entries, e => e.Level != LogLevel.Info && e.Message.Contains("inventory", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The real start over the loaded store, the first level's menu, a touch and a few seconds of play.</summary>
    private void Play(Mutation m, FileStorage store, string dir, CaptureLogSink log)
    {
        KeyValueStorage.Current = store;
        Application.DataFolder = dir;
        GameDataManager.Loader = GameDataManager.LoadShipped;
        GameDataManager.SetInstance(null);
        // The listener and event subscribers of the previous sample are removed first. Otherwise
        // the new listener would count as a duplicate, and old subscribers would react to this
        // game.
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        Game.Events.ClearSubscribers();
        var host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        var unhandled = new List<Exception>();
        // Attached before the main scene is created, so that errors from the start are collected
        // too.
        host.Scene.UnhandledException += (e, _) => unhandled.Add(e);
        var controller = GameBootstrap.CreateMainScene();

        // a save that starts fresh asks for consent first, over the level's menu
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu or StateTerms, 400), $"{m}: the level menu did not come up; {string.Join(" | ", log.Messages(LogLevel.Error))}");
        if (controller.ActiveState is StateTerms terms)
        {
            // The button is tapped only once there is no fader, or it has stopped and is fully
            // transparent, with 30 further steps after that.
            Assert.True(host.RunUntil(() => controller.fader is not { } f || (!f.IsFading && f.currentAlpha == 0f), 400), $"{m}: the fade never cleared");
            host.Step(30);
            host.Tap(((RectTransform)terms.acceptButton!.Transform).ScreenRect.Center);
            Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu, 400), $"{m}: accepting the terms did not lead to the level menu");
        }
        host.Tap(new System.Numerics.Vector2(270, 300));
        host.RunSeconds(3f);
        // Quitting triggers the last save, which the check at the end depends on.
        Application.NotifyQuitting();

        Assert.True(unhandled.Count == 0, $"{m}: {string.Join(" | ", unhandled)}");
        // A failure in the start may be logged instead of reaching the handler above, so the log
        // is searched as well.
        Assert.DoesNotContain(log.Messages(LogLevel.Error), e => e.StartsWith("MainController.Start", StringComparison.Ordinal));
        // A second store opened on the same folder proves that the save reads back from disk, and
        // not just from memory.
        Assert.True(new FileStorage(dir).HasKey(DataKeys.PlayerId), $"{m}: the save written at quit does not load");
    }

    // ------------------------------------------------------------------ building and damaging saves

    private static (string Key, string Tag, JsonNode Value) Target(Mutation m) => GoodValues[m.Where % GoodValues.Length];

    /// <summary>
    /// Returns the bytes for the main file. Every case starts from the good save, so a sample has
    /// exactly one fault apart from the backup.
    /// </summary>
    private static byte[] Apply(Mutation m, byte[] good)
    {
        switch (m.Damage)
        {
            case Damage.BadUtf8:
            {
                // The position is 0 to length - 1 and the bytes are inserted there without
                // replacing any, so the good text around them stays complete.
                var at = m.Where % good.Length;
                return [.. good[..at], .. BadSequences[m.Pick % BadSequences.Length], .. good[at..]];
            }
            case Damage.Truncated:
                // The remainder is always below the length, so at least the last byte is lost, and
                // a `Where` that divides evenly leaves an empty file.
                return good[..(m.Where % good.Length)];
            case Damage.NotOurShape:
                string[] shapes = ["[]", "null", "42", "\"prefs\"", "{}", """{"format":2,"values":{}}""", """{"format":"1","values":{}}""", """{"values":{}}""", """{"format":1}"""];
                return Encoding.UTF8.GetBytes(shapes[m.Pick % shapes.Length]);
            case Damage.ValueNotTagged:
            {
                // All of these are valid JSON, but none is an object with one known tag and a
                // fitting value: 99999999999, for example, is too large for an int. One such value
                // condemns the whole file, even though the others are sound.
                string[] values = ["5", "[]", "{}", """{"int":1,"string":"x"}""", """{"int":"9"}""", """{"int":99999999999}""", """{"bool":true}""", """{"float":"many"}"""];
                return Render(GoodValues, "main", Target(m).Key, JsonNode.Parse(values[m.Pick % values.Length]));
            }
            case Damage.WrongType:
            {
                var (key, tag, _) = Target(m);
                // The value stays properly tagged but with another type than the game reads. An
                // int key gets the string "12" for an even `Pick` and the float 1.5 for an odd
                // one, while a string key gets an int.
                var other = tag == "int"
                    ? (m.Pick % 2 == 0 ? new JsonObject { ["string"] = "12" } : new JsonObject { ["float"] = 1.5f })
                    : new JsonObject { ["int"] = m.Pick };
                return Render(GoodValues, "main", key, other);
            }
            case Damage.ExtremeNumber:
            {
                // Only int entries qualify, so the index runs over this shorter list. `Where` 0
                // and `Pick` 0 set `coins` to `int.MinValue`.
                var ints = GoodValues.Where(v => v.Tag == "int").ToArray();
                var key = ints[m.Where % ints.Length].Key;
                return Render(GoodValues, "main", key, new JsonObject { ["int"] = ExtremeNumbers[m.Pick % ExtremeNumbers.Length] });
            }
            case Damage.ByteOrderMark:
                // The mark in front must be tolerated: this kind counts as a sound file, so the
                // main save has to load.
                return [0xEF, 0xBB, 0xBF, .. good];
            default:
                return Render(GoodValues, "main", "inventory", new JsonObject { ["string"] = InventoryJunk[m.Pick % InventoryJunk.Length] });
        }
    }

    /// <summary>The save file as the game writes it, with one key's tagged value replaced when asked.</summary>
    private static byte[] Render((string Key, string Tag, JsonNode Value)[] entries, string sentinel, string? replaceKey = null, JsonNode? replacement = null)
    {
        // The sentinel is added here and is not in `GoodValues`, so no mutation can pick it as a
        // target.
        var values = new JsonObject { ["sentinel"] = new JsonObject { ["string"] = sentinel } };
        // Values are cloned because a `JsonNode` can have only one parent, and the static entries
        // are rendered many times.
        foreach (var (key, tag, value) in entries)
            values[key] = key == replaceKey ? replacement : new JsonObject { [tag] = value.DeepClone() };
        return Encoding.UTF8.GetBytes(new JsonObject { ["format"] = 1, ["values"] = values }.ToJsonString());
    }

    private static string UpgradedInventory()
    {
        // Gives cookies different levels, 2 for id 0, 3 for id 1 and so on, and leaves sodas after
        // Green locked. It is serialised with the game's own options so that the undamaged text
        // reads back as an inventory.
        var inventory = new Inventory();
        foreach (var id in Enum.GetValues<CookieIds>()) inventory.Items.Add(new CookieItem { Id = id, Level = 2 + (int)id, Count = 3 });
        foreach (var id in Enum.GetValues<SodaIds>()) inventory.SodaItems.Add(new SodaItem { Id = id, IsFound = true, IsUnlocked = id <= SodaIds.Green });
        return JsonSerializer.Serialize(inventory, DataStore.JsonOptions);
    }
}
