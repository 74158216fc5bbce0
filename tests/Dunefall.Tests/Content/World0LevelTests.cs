/*
 * Plays hand-made levels without a screen and checks that their solution strokes earn stars, that
 * taking away a level's lesson spoils the result, and that hints match what the levels contain.
 * LevelRun.Play does the work: it resets the shared state, builds one level, replays the strokes
 * through Dig while stepping the physics, lets the simulation run on, and returns the tallied
 * result. Storage, the active scene, the event subscribers and the emitters' random source are
 * static, so Play sets them up again each time and plays must not overlap. The hint and numbering
 * tests only read the loaded library.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Content;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Terrain;
using Xunit.Abstractions;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Content;

/// <summary>
/// The hand-made levels of the first world, each played headless as the autoplayer plays it: its blocks'
/// solution strokes dug one touch per physics step. The strokes must earn a star in both modes; the level's
/// lesson must matter, so without digging (and without its mechanism, where one is the point) no star comes.
/// </summary>
public sealed class World0LevelTests : IDisposable
{
    private readonly ITestOutputHelper output;

    public World0LevelTests(ITestOutputHelper output)
    {
        this.output = output;
        KeyValueStorage.Current = new MemoryStorage();
        Scene.CreateActive();
    }

    /// <summary>
    /// Puts an empty store in place, so settings written by a play do not carry over into the next
    /// test.
    /// </summary>
    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    private static ContentLibrary Library()
    {
        // Load errors are asserted here, so that a broken content file is reported as such and not
        // as a puzzling level failure.
        var lib = ContentLibrary.Load(ContentFolder.ShippedRoot);
        Assert.Empty(lib.Errors);
        return lib;
    }

    public static TheoryData<int> Levels()
    {
        // Theory data is produced before any instance of the class exists, so the scene made by
        // the constructor cannot be relied on here.
        Scene.CreateActive();
        var data = new TheoryData<int>();
        foreach (var a in Library().LevelAssets.Where(a => a.LevelType == LevelType.Normal)) data.Add(a.LevelIndex);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_is_solved_by_its_strokes_in_both_modes(int index)
    {
        // Destroy mode is played first, then rescue; each play starts from its own fresh store and
        // scene.
        foreach (var rescue in new[] { false, true })
        {
            var run = LevelRun.Play(index, rescue);
            output.WriteLine(run.ToString());
            Assert.True(run.Stars >= 1, run.ToString());
            // Indexes count from zero, so 2 is the third level.
            if (index >= 2)
                Assert.True(run.Objects >= 1 && run.Saved >= 1, $"from the third level on something burns or is saved: {run}");
        }
    }

    /// <summary>What each level's lesson is: taken away, it keeps the soda from getting through.</summary>
    public static TheoryData<int, string> Lessons() => new()
    {
        { 0, LevelRun.NoDig },
        { 9, LevelRun.NoDig },
        { 10, "@Water" },
        { 11, LevelRun.NoTouch },
        { 12, nameof(TriggerButton) },
        { 13, nameof(Bomb) },
        { 14, nameof(TriggerButton) },
        { 15, LevelRun.NoTouch },
        { 18, nameof(TeleportIn) },
        { 19, LevelRun.NoDig },
        { 20, LevelRun.NoTouch },
        { 24, "@Acid" },
        { 25, LevelRun.NoDig },
        { 28, LevelRun.NoDig },
        { 29, LevelRun.NoTouch },
        { 30, nameof(NearTrigger) },
        { 32, LevelRun.NoTouch },
        { 33, LevelRun.NoTouch },
        { 34, "@Acid" },
        { 34, nameof(Bomb) },
        { 36, LevelRun.NoTouch },
        { 37, LevelRun.NoTouch },
        { 38, nameof(NearTrigger) },
        { 39, LevelRun.NoTouch },
        { 41, LevelRun.NoDig },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Without_its_lesson_the_soda_does_not_get_through(int index, string without)
    {
        // The full solution is the yardstick. Both plays use the same level and mode and therefore
        // the same random seed, so the difference comes from what was taken away.
        var solved = LevelRun.Play(index, rescue: false);
        var run = LevelRun.Play(index, rescue: false, without);
        output.WriteLine(solved.ToString());
        output.WriteLine(run.ToString());
        // a few drops may slip by; the lesson is what brings the rest
        Assert.True(run.Delivered * 4 <= solved.Delivered, $"{run}; solved: {solved}");
        // Fewer drops alone are not enough. If the solution delivers 100, the reduced play may
        // deliver at most 25 and must also end with fewer stars, which in turn requires the
        // solution to earn at least one.
        Assert.True(run.Stars < solved.Stars, $"{run}; solved: {solved}");
    }

    /// <summary>What a hint speaks of, and so what its level must hold.</summary>
    private static readonly Dictionary<string, Func<SceneObject[], bool>> HintNeeds = new()
    {
        ["levelhint_0"] = Has<DragTutorial>,
        ["levelhint_1"] = b => b.Any(o => o.GetComponentsInChildren<Goal>(true).Any(g => MathF.Abs(g.Transform.LocalPosition.X) > 1f)),
        ["levelhint_7"] = b => b.Sum(o => o.GetComponentsInChildren<Emitter>(true).Count(e => e.dropMaterial == DropMaterial.Oil)) >= 2,
        ["levelhint_3"] = b => Emits(b, DropMaterial.Water),
        ["levelhint_4"] = b => Emits(b, DropMaterial.Water),
        ["levelhint_6"] = b => Emits(b, DropMaterial.Acid),
        ["levelhint_12"] = b => Emits(b, DropMaterial.Lava) && Emits(b, DropMaterial.Water),
        ["levelhint_2"] = Has<Gem>,
        ["levelhint_5"] = Has<Gem>,
        ["levelhint_8"] = b => b.Any(o => o.GetComponentsInChildren<Dunefall.Terrain.DirtInstantiator>(true).Any(d => d.DirtSource is { IsDiggable: false })),
        ["levelhint_9"] = Has<ManualButton>,
        ["levelhint_10"] = Has<Flap>,
        ["levelhint_11"] = Has<Bomb>,
        ["levelhint_scenery"] = b => Has<TreeObject>(b) && Has<CarObject>(b),
        ["levelhint_gate"] = Has<RailedObject>,
        ["levelhint_launcher"] = Has<Launcher>,
        ["levelhint_cannon"] = Has<Cannon>,
        ["levelhint_fan"] = Has<Fan>,
        ["levelhint_teleporter"] = Has<TeleportIn>,
        ["levelhint_bricks"] = Has<Brick>,
        ["levelhint_tap"] = Has<EmitterTrigger>,
        ["levelhint_vein"] = b => b.Any(o => o.GetComponentsInChildren<Emitter>(true).Any(e => e.emitType == EmitType.Line)),
        ["levelhint_shell"] = Has<MoreBalls>,
        ["levelhint_converter"] = Has<DropTransformer>,
        ["levelhint_toffee"] = b => Has<ToffeePiece>(b) && Emits(b, DropMaterial.Acid),
        ["levelhint_drain"] = Has<DestroyBallTrigger>,
        ["levelhint_carride"] = b => b.Any(o => o.GetComponentsInChildren<SplineWalker>(true).Any(w => w.GetComponentInChildren<CarObject>(true) is not null)),
        ["levelhint_paddle"] = Has<RotateShape>,
        ["levelhint_shutter"] = Has<AutoPlatform>,
        ["levelhint_drag"] = Has<DragHandle>,
        ["levelhint_sensor"] = Has<NearTrigger>,
        ["levelhint_chain"] = b => Emits(b, DropMaterial.Acid) && Emits(b, DropMaterial.Lava) && Emits(b, DropMaterial.Water),
    };

    /// <summary>
    /// Passing true makes the search include inactive objects, so a thing that is switched off in
    /// its block still counts as held by the level.
    /// </summary>
    private static bool Has<T>(SceneObject[] blocks) where T : Component => blocks.Any(o => o.GetComponentInChildren<T>(true) is not null);

    private static bool Emits(SceneObject[] blocks, DropMaterial m) => blocks.Any(o => o.GetComponentsInChildren<Emitter>(true).Any(e => e.dropMaterial == m));

    // A hint must speak of what its level holds: moving levels about must not leave a water hint over dry sand.
    [Fact]
    public void Each_hint_names_something_its_level_holds()
    {
        // Levels without a hint are skipped here; the numbering test below is what demands hints
        // on the early levels.
        foreach (var a in Library().LevelAssets.Where(a => a.LevelSubText is not null))
        {
            var key = a.LevelSubText!;
            // A hint key without an entry in HintNeeds fails, so adding a new hint to the content
            // means adding its rule there too.
            Assert.True(HintNeeds.TryGetValue(key, out var needs), $"level {a.Name}: no rule for hint \"{key}\"");
            Assert.True(needs!(a.BlockSources.Select(b => b.SceneObject).ToArray()), $"level {a.Name}: its hint \"{key}\" speaks of something it does not hold");
        }
    }

    [Fact]
    public void There_are_thirty_hand_made_levels_in_a_row_each_with_a_hint_early_on()
    {
        var assets = Library().LevelAssets.Where(a => a.LevelType == LevelType.Normal).OrderBy(a => a.LevelIndex).ToList();
        // Comparing the sorted indexes with 0, 1, 2 and so on catches gaps and duplicates alike:
        // 0, 1, 1, 3 fails at the third place.
        Assert.Equal(Enumerable.Range(0, assets.Count), assets.Select(a => a.LevelIndex));
        Assert.True(assets.Count >= 30, $"{assets.Count} hand-made levels");
        Assert.All(assets.Take(15), a => Assert.False(string.IsNullOrEmpty(a.LevelSubText), $"level {a.Name} has no hint"));
    }
}

/// <summary>One headless play of a hand-made level of world 0.</summary>
public sealed class LevelRun
{
    /// <summary>
    /// NoDig and NoTouch share one string parameter with component type names and "@" names, so
    /// their values must not equal the name of a component that a test may want to remove.
    /// </summary>
    public const string NoDig = "dig";
    public const string NoTouch = "touch";
    /// <summary>
    /// Fifty physics steps make one simulated second.
    /// </summary>
    public const float Step = 1f / 50f;
    /// <summary>
    /// The greatest distance between two neighbouring points of a densified stroke, and so the
    /// furthest a finger moves in one physics step.
    /// </summary>
    public const float StrokeStep = 0.25f;

    // Loaded once: its templates live outside the scenes the plays run in, and every play builds fresh copies.
    private static readonly Lazy<ContentLibrary> Shipped = new(() => ContentLibrary.Load(ContentFolder.ShippedRoot));

    public int Index;
    public bool Rescue;
    public string Without = "";
    /// <summary>
    /// Expected is the level's ball total with its gems added. Delivered is read from the goals at
    /// the end of the play, while Gems is counted from events as they happen.
    /// </summary>
    public int Delivered, Gems, Expected;
    /// <summary>Destructible objects in play, and how many went down (or were saved).</summary>
    public int Objects, Saved;
    public float Points, MaxPoints;
    public float[] Limits = new float[3];
    public int Touches;

    /// <summary>
    /// A level with no points to earn gives 0 instead of dividing by zero.
    /// </summary>
    public float Fraction => MaxPoints <= 0 ? 0 : Points / MaxPoints;
    /// <summary>
    /// Counts the limits strictly below the fraction, so reaching a limit exactly does not earn its
    /// star: with limits 0.3, 0.5 and 0.8, a fraction of 0.5 gives one star and 0.51 gives two.
    /// </summary>
    public int Stars => Limits.Count(l => l < Fraction);

    public override string ToString() =>
        $"level {Index} {(Rescue ? "rescue" : "destroy")}{(Without.Length > 0 ? " without " + Without : "")}: delivered {Delivered} of {Expected}, gems {Gems}, objects {Saved} of {Objects}, touches {Touches}, points {Points:0.#} of {MaxPoints:0.#} ({Fraction:P0}), stars {Stars}";

    /// <param name="without">"" to play the solution; <see cref="NoDig"/> to dig nothing; <see cref="NoTouch"/> to leave
    /// interactive objects alone; the name of a component type whose objects are taken out before the level starts; or
    /// "@" and the name of the objects to take out.</param>
    public static LevelRun Play(int index, bool rescue, string without = "", float seconds = 24f)
    {
        // The store has to be replaced before the game mode is written below, because DataStore
        // writes into whichever store is current.
        KeyValueStorage.Current = new MemoryStorage();
        Scene.CreateActive();
        // Event subscriptions are static and outlive a scene, so handlers left by an earlier play
        // would otherwise still receive this play's events.
        Game.Events.ClearSubscribers();
        DataStore.SetInt(DataKeys.GameMode, rescue ? MainController.RESCUE : MainController.DESTROY);
        var lib = Shipped.Value;
        Assert.Empty(lib.Errors);
        var host = new HeadlessHost(Step);
        var m = new SceneObject("LevelManager").AddComponent<LevelManager>();
        m.CopyFrom(lib.Catalogue!);
        // Single throws when the index has no hand-made level or more than one, so a play cannot
        // quietly use the wrong asset.
        var asset = lib.LevelAssets.Single(a => a.LevelType == LevelType.Normal && a.LevelIndex == index);
        var info = new LevelInfo(LevelType.Normal, index);
        // The seed depends on the level and the mode alone, which makes repeated plays comparable.
        // It is set before the level is built, so that emission draws from this source from the
        // start.
        Emitter.Random = new Random(StatePreparePlay.PlaySeed(info, 0, rescue ? MainController.RESCUE : MainController.DESTROY));
        var level = m.BuildLevel(asset);
        if (without is not (NoDig or NoTouch or ""))
        {
            // With "@" only the Transform is matched, so each object of that name is listed once.
            // Otherwise the exact type name is compared, and a component of a derived type does
            // not match its base type's name.
            var removed = level.GetComponentsInChildren<Component>(includeInactive: true)
                .Where(c => without.StartsWith('@') ? c is Transform && c.SceneObject.Name == without[1..] : c.GetType().Name == without).ToList();
            // Without this check a renamed object or component would leave the level whole, and
            // the failure would look like a level that is too easy.
            Assert.True(removed.Count > 0, $"level {index} has no {without} to take out");
            // The whole object is switched off, not just the component. This comes before
            // Initialize, so the level starts without it.
            foreach (var c in removed) c.SceneObject.SetActive(false);
        }
        var game = new SceneObject("Game").AddComponent<Game>();
        level.Transform.SetParent(game.Transform);
        level.Initialize(game);
        // Gems count towards the total, and this has to happen before Expected is read from
        // TotalBalls below.
        level.TotalBalls += level.GetComponentsInChildren<Gem>().Length;
        StatePreparePlay.SetStarLimits(level.StarLimits, index);

        var run = new LevelRun { Index = index, Rescue = rescue, Without = without, MaxPoints = level.MaxDestructionPoints, Expected = level.TotalBalls };
        // Copied element by element, so the result keeps its own limits once the level is gone.
        level.StarLimits.CopyTo(run.Limits, 0);
        // Objects switched off by the removal above are left out, so the count covers what can
        // really be hit in this play.
        run.Objects = level.GetComponentsInChildren<DestructibleObject>().Count(d => d.SceneObject.ActiveInHierarchy);
        void Count(object? sender, GameEvent e)
        {
            if (e.Type == Game.ObjectDestroyed && e.Data["object"] is DestructibleObject d)
            {
                // The same event is counted in both modes; Saved is therefore the number of
                // ObjectDestroyed events that carry a destructible object.
                run.Saved++;
                run.Points += d.DesctructionPoints;
            }
            if (e.Type == Game.GemCollected) run.Gems++;
        }
        // Subscribed only after the subscribers were cleared, and removed in the finally block
        // even if a step throws, so a later play does not add to this result.
        OnGameEvent += Count;
        try
        {
            // Digging already advances the simulation; the extra seconds afterwards give the drops
            // time to travel. With NoDig no stroke is replayed at all, so interactive objects stay
            // untouched as well.
            if (without != NoDig) Dig(level, host, run, touch: without != NoTouch);
            host.RunSeconds(seconds);
        }
        finally
        {
            OnGameEvent -= Count;
        }
        run.Delivered = level.GetComponentsInChildren<Goal>(includeInactive: true).Sum(g => g.goaledBalls.Count);
        // Each delivered ball and each collected gem is worth half a point on top of the objects'
        // points: 40 balls and 2 gems add 21.
        run.Points += 0.5f * (run.Delivered + run.Gems);
        return run;
    }

    /// <summary>
    /// Replays the strokes block by block, in the order the blocks and their solutions list them.
    /// Every block needs a BlockSolution and every stroke at least one point. The run is passed in
    /// only to count touches.
    /// </summary>
    private static void Dig(Level level, HeadlessHost host, LevelRun run, bool touch)
    {
        var area = level.GameArea!;
        foreach (var block in level.GetComponentsInChildren<LevelBlock>())
            foreach (var stroke in block.GetComponent<BlockSolution>()!.WorldStrokes())
            {
                // as on the play screen: a stroke that starts on an interactive object moves it instead of digging
                var hit = Physics2D.OverlapPoint(stroke[0], 1 << PhysicsLayers.Interactive);
                // The collider may sit on a child of the object that handles the touch, so the
                // parents are searched when the hit object itself has no handler.
                var touched = hit is null ? null : hit.GetComponent<InteractiveObjectBase>() ?? hit.GetComponentInParent<InteractiveObjectBase>();
                if (touched is not null)
                {
                    // A skipped stroke advances no physics steps, so the strokes after it begin
                    // earlier than in the full solution.
                    if (!touch) continue;
                    run.Touches++;
                    touched.OnTouchDown(new Vector3(stroke[0], 0));
                    foreach (var p in Densify(stroke))
                    {
                        // Each move is followed by one step, so the object is dragged at the pace
                        // of a finger and does not jump to the end of the stroke.
                        touched.OnTouchMove(new Vector3(p, 0));
                        host.Step();
                    }
                    touched.OnTouchUp(new Vector3(stroke[^1], 0));
                    host.Step();
                    continue;
                }
                var op = new DigOperation(new Tool());
                // Densify yields the start point first, so this slightly higher point gives the
                // very first Dig call two different positions to work with.
                op.Touches.Add(stroke[0] + new Vector2(0, 0.05f));
                foreach (var p in Densify(stroke))
                {
                    // The operation keeps growing: each Dig call receives all points of the stroke
                    // so far, not just the newest.
                    op.Touches.Add(p);
                    area.Dig(op);
                    host.Step();
                }
                // Closes this stroke before the next one starts with its own operation, then lets
                // two steps pass.
                area.EndDig();
                host.Step(2);
            }
    }

    /// <summary>
    /// Yields the start point and then evenly spaced points along each segment. Corners are kept,
    /// because the last step of a segment lands on its end.
    /// </summary>
    private static IEnumerable<Vector2> Densify(Vector2[] stroke)
    {
        yield return stroke[0];
        for (var i = 1; i < stroke.Length; i++)
        {
            // A segment 0.6 long gives 2.4, rounded up to 3 steps of 0.2. Max keeps a segment of
            // length zero at one step, which repeats the point and avoids dividing by zero.
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(stroke[i - 1], stroke[i]) / StrokeStep));
            for (var k = 1; k <= n; k++) yield return Vector2.Lerp(stroke[i - 1], stroke[i], k / (float)n);
        }
    }
}
