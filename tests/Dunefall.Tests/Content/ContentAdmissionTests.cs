/*
 * Checks content loading that runs beside the host's own work: ContentCheck.BeginAdmit must reach
 * the same verdict and report the same lines as ContentCheck.Admit, and ContentLibrary.Load on
 * another thread must leave the caller's scene and key-value store alone. The remaining tests
 * cover what surrounds that load: a scene active on one thread only, the handover of the loaded
 * economy to GameDataManager, and option parsing that asks for the world count late.
 * ContentLibrary.Current, KeyValueStorage.Current and the GameDataManager instance are shared
 * state, so a test that sets one restores or clears it in a finally block.
 */
using Dunefall.App;
using Dunefall.Content;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;

namespace Dunefall.Tests.Content;

/// <summary>The content gate run on a worker while the host opens its store and window.</summary>
public class ContentAdmissionTests
{
    [Fact]
    public void The_worker_admits_good_content_and_refuses_broken_content_as_the_gate_does()
    {
        // A successful Admit replaces ContentLibrary.Current, so the library in place is kept for
        // the finally block to put back.
        var previous = ContentLibrary.Current;
        try
        {
            var good = ContentCheck.BeginAdmit(ContentFolder.ShippedRoot);
            var lines = new List<string>();
            Assert.True(good.Admit(lines.Add));
            Assert.Empty(lines);
            Assert.NotSame(previous, ContentLibrary.Current);
            Assert.True(ContentLibrary.Current.IsValid);
            Assert.Equal(Path.GetFullPath(ContentFolder.ShippedRoot), ContentLibrary.Current.Root);

            using var copy = ContentFolder.CopyOfShipped();
            var town = Path.Combine(copy.Root, "economy", "Town.json");
            // Road becomes null and its old value moves to a key named Unused, so "Road": X turns
            // into "Road": null, "Unused": X. The file stays well-formed JSON, and the refusal has
            // to come from the content check, not from the parser.
            File.WriteAllText(town, File.ReadAllText(town).Replace("\"Road\":", "\"Road\": null, \"Unused\":", StringComparison.Ordinal));
            var gate = new List<string>();
            // The direct gate goes first over the same folder; its lines are the expected ones,
            // compared below in content and order.
            Assert.False(ContentCheck.Admit(copy.Root, gate.Add));
            var worker = new List<string>();
            var broken = ContentCheck.BeginAdmit(copy.Root);
            Assert.False(broken.Admit(worker.Add));
            Assert.Equal(gate, worker);
            Assert.Contains(worker, l => l.StartsWith("error: economy/Town.json: Road", StringComparison.Ordinal));
            // asked again (a reload of the window), the answer stands and nothing is reported twice
            Assert.False(broken.Admit(worker.Add));
            // Both calls were given the same list, so a second report would have made it longer
            // than the gate's.
            Assert.Equal(gate.Count, worker.Count);

            var missing = new List<string>();
            // A folder that does not exist must end in a refusal with a message, not in an
            // exception escaping from the worker.
            Assert.False(ContentCheck.BeginAdmit(Path.Combine(copy.Root, "nowhere")).Admit(missing.Add));
            Assert.Contains(missing, l => l.Contains("not found", StringComparison.Ordinal));
        }
        finally { ContentLibrary.Current = previous; }
    }

    [Fact]
    public async Task Loading_on_a_worker_leaves_the_other_threads_scene_and_the_store_alone()
    {
        var mine = Scene.CreateActive();
        var store = new CountingStorage();
        var before = KeyValueStorage.Current;
        KeyValueStorage.Current = store;
        try
        {
            // Task.Run moves the load to a pool thread, so this thread is free to create objects
            // while it runs.
            var library = Task.Run(() => ContentLibrary.Load(ContentFolder.ShippedRoot));
            // the host builds on its own thread meanwhile
            var made = new List<SceneObject>();
            while (!library.IsCompleted) made.Add(new SceneObject("host object"));
            Assert.True((await library).IsValid);
            Assert.Same(mine, Scene.Active);
            Assert.All(mine.RootObjects, o => Assert.Equal("host object", o.Name));
            // The number made depends on how long the load takes, so the list is the measure. The
            // name check above would still pass if some objects had been lost; the count would
            // not.
            Assert.Equal(made.Count, mine.RootObjects.Count);
            // the player's store opens while the content loads: the load must not touch it
            Assert.Equal(0, store.Uses);
        }
        finally { KeyValueStorage.Current = before; }
    }

    [Fact]
    public async Task A_thread_scope_makes_a_scene_active_on_that_thread_alone_until_disposed()
    {
        var shared = Scene.CreateActive();
        var own = new Scene();
        // The scenes seen on the worker are returned as a tuple and compared after the await, once
        // the scope has been closed.
        var seen = await Task.Run(() =>
        {
            Scene inside, assigned;
            using (Scene.ActiveOnThisThread(own))
            {
                inside = Scene.Active;
                // A new SceneObject joins the scene active at that moment, so this must come
                // before the assignment of other; after it, own would have no root object.
                _ = new SceneObject("worker object");
                var other = new Scene();
                Scene.Active = other; // an assignment inside the scope stays on this thread too
                assigned = Scene.Active;
            }
            return (inside, assigned, after: Scene.Active);
        });
        Assert.Same(own, seen.inside);
        Assert.NotSame(shared, seen.assigned);
        // Disposing the scope also drops the scene assigned inside it: the worker sees the shared
        // one again, neither own nor other.
        Assert.Same(shared, seen.after);
        Assert.Same(shared, Scene.Active);
        Assert.Equal(["worker object"], own.RootObjects.Select(o => o.Name));
        Assert.Empty(shared.RootObjects);
    }

    [Fact]
    public void The_economy_the_check_read_becomes_the_game_s_with_the_player_s_inventory()
    {
        var before = KeyValueStorage.Current;
        var store = new MemoryStorage();
        KeyValueStorage.Current = store;
        try
        {
            var library = ContentLibrary.Load(ContentFolder.ShippedRoot);
            var economy = library.TakeEconomy();
            Assert.NotNull(economy);
            Assert.Null(library.TakeEconomy()); // taken once
            var shipped = GameDataManager.LoadShipped();
            Assert.Equal(shipped.Worlds.Select(w => w.Id), economy.Worlds.Select(w => w.Id));

            // the player's own cookies, in the store
            var owned = shipped.Inventory;
            // The economy was loaded before this count is saved, so the 3 read through it further
            // down can only have come from the store.
            owned.Items[0].Count = 3;
            DataStore.SetObject(DataKeys.Inventory, owned);
            // With no instance set, the first Adopt takes effect; the second one meets an instance
            // and must leave it in place.
            GameDataManager.SetInstance(null);
            GameDataManager.Adopt(economy);
            Assert.Same(economy, GameDataManager.Instance);
            Assert.Equal(3, GameDataManager.Instance.Inventory.Items[0].Count);
            GameDataManager.Adopt(shipped); // a holder in use is kept
            Assert.Same(economy, GameDataManager.Instance);
        }
        finally
        {
            KeyValueStorage.Current = before;
            GameDataManager.SetInstance(null);
        }
    }

    [Fact]
    public void The_world_count_is_asked_for_only_when_a_world_is_given()
    {
        var asked = 0;
        // Counts its calls and reports three worlds, so the valid numbers are 0 to 2: "2" parses,
        // and "3" is the first one refused.
        int Worlds() { asked++; return 3; }
        Assert.True(GameOptions.Parse(["--mode", "rescue", "--level", "4"], Worlds).Level == 4);
        Assert.Equal(0, asked);
        Assert.Equal(2, GameOptions.Parse(["--world", "2"], Worlds).World);
        Assert.Equal(1, asked);
        var e = Assert.Throws<GameOptionsException>(() => GameOptions.Parse(["--world", "3"], Worlds));
        Assert.Equal("--world needs a world number from 0 to 2, not '3'", e.Message);
    }

    /// <summary>
    /// Passes each call on to a MemoryStorage and adds one to Uses for every read, write, lookup
    /// and delete. Flush does nothing and is not counted. A plain increment is enough, as the test
    /// only asks whether Uses is still zero.
    /// </summary>
    private sealed class CountingStorage : IKeyValueStorage
    {
        private readonly MemoryStorage inner = new();
        public int Uses;
        public int GetInt(string key, int defaultValue = 0) { Uses++; return inner.GetInt(key, defaultValue); }
        public float GetFloat(string key, float defaultValue = 0f) { Uses++; return inner.GetFloat(key, defaultValue); }
        public string GetString(string key, string defaultValue = "") { Uses++; return inner.GetString(key, defaultValue); }
        public void SetInt(string key, int value) { Uses++; inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Uses++; inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Uses++; inner.SetString(key, value); }
        public bool HasKey(string key) { Uses++; return inner.HasKey(key); }
        public void DeleteKey(string key) { Uses++; inner.DeleteKey(key); }
        public void DeleteAll() { Uses++; inner.DeleteAll(); }
        public void Flush() { }
    }
}
