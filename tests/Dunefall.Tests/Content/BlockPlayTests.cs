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
/// Every building and filler block, played on its own between a plain start and end: its solution strokes are
/// dug one touch per frame as a finger would, and the soda must arrive and the scenery must go down (or be saved).
/// </summary>
public class BlockPlayTests : IDisposable
{
    private readonly ITestOutputHelper output;

    public BlockPlayTests(ITestOutputHelper output)
    {
        this.output = output;
        KeyValueStorage.Current = new MemoryStorage();
        Scene.CreateActive();
    }

    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    public static TheoryData<string, bool> Blocks()
    {
        Scene.CreateActive();
        var m = ContentLibrary.Load(ContentFolder.ShippedRoot).Catalogue!;
        var data = new TheoryData<string, bool>();
        foreach (var b in m.BuildingBlockSources.Concat(m.FillerBlockSources))
        {
            if (b.UseInDestroyMode) data.Add(b.SceneObject.Name, false);
            if (b.UseInRescueMode) data.Add(b.SceneObject.Name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void The_block_plays_through(string blockName, bool rescue)
    {
        var run = BlockRun.Play(blockName, rescue);
        output.WriteLine(run.ToString());

        Assert.True(run.Delivered >= run.SodaExpected * 0.5f, $"{blockName}: {run}");
        if (run.Destructibles > 0)
            Assert.True(run.Destroyed >= 1, $"{blockName} ({(rescue ? "rescue" : "destroy")}): nothing went down or was saved. {run}");
        // What the autoplayer needs on a level of this block: the first star at level 30.
        Assert.True(run.Fraction > 0.5f, $"{blockName}: {run}");
        // acid or lava let out of the bottom would lie in wait for the soda in the blocks below
        Assert.True(run.HazardsOut == 0, $"{blockName}: {run}");
        // the way in falls away from the joint: where the block above ends, no sump holds soda back
        Assert.True(run.LeftAtEntry == 0, $"{blockName}: {run}");
    }

    // The mechanism blocks must get through by their mechanism, not around it: the bomb goes off where the soda
    // runs, and the finger's tap on the launcher's button fires every stick of its rack.
    [Theory]
    [InlineData("Filler Bomb Cave", 0, 1)]
    [InlineData("Filler Launcher Tap", 1, 3)]
    public void A_mechanism_block_is_played_through_its_mechanism(string blockName, int touches, int explosions)
    {
        var run = BlockRun.Play(blockName, rescue: false);
        output.WriteLine(run.ToString());
        Assert.Equal(touches, run.Touches);
        Assert.Equal(explosions, run.Explosions);
        Assert.True(run.Delivered >= run.SodaExpected * 0.5f, run.ToString());
    }

    // The brick fills its shaft: the soda gets through only by knocking it to pieces.
    [Fact]
    public void The_bricks_block_is_played_through_by_breaking_its_brick()
    {
        var run = BlockRun.Play("Filler Bricks", rescue: false);
        output.WriteLine(run.ToString());
        Assert.True(run.Bricks >= 1, run.ToString());
        Assert.Equal(0, run.BricksLeft);
        Assert.True(run.Delivered >= run.SodaExpected * 0.8f, run.ToString());
    }

    // The cannon must carry the soda, not merely stand beside its road: most of it is caught and fired.
    [Fact]
    public void The_cannon_block_fires_its_soda_through()
    {
        var run = BlockRun.Play("Filler Cannon", rescue: false);
        output.WriteLine(run.ToString());
        Assert.True(run.Fired >= run.SodaExpected * 0.8f, run.ToString());
        Assert.True(run.Delivered >= run.SodaExpected * 0.8f, run.ToString());
    }

    // Each mechanism filler must work its mechanism on the soda's way, and the soda must still get through.
    [Theory]
    [InlineData("Filler Gate")]
    [InlineData("Filler Flap")]
    [InlineData("Filler Teleporter")]
    [InlineData("Filler Fan")]
    public void A_mechanism_filler_works_its_mechanism(string blockName)
    {
        var run = BlockRun.Play(blockName, rescue: false);
        output.WriteLine(run.ToString());
        switch (blockName)
        {
            case "Filler Gate": Assert.True(run.GateOpening >= 1f, run.ToString()); break;
            case "Filler Flap": Assert.Equal(1, run.FlapsOpened); break;
            case "Filler Teleporter": Assert.True(run.Teleported >= run.SodaExpected * 0.8f, run.ToString()); break;
            case "Filler Fan": Assert.True(run.Blown >= run.SodaExpected * 0.8f, run.ToString()); break;
        }
        Assert.True(run.Delivered >= run.SodaExpected * 0.8f, run.ToString());
    }

    public static TheoryData<string> StartBlocks()
    {
        Scene.CreateActive();
        var m = ContentLibrary.Load(ContentFolder.ShippedRoot).Catalogue!;
        var data = new TheoryData<string>();
        foreach (var b in m.StartBlockSources) data.Add(b.SceneObject.Name);
        return data;
    }

    // The emitters pour from the moment the level is built, while its menu is still up: the drops must wait at
    // the top for the first stroke instead of running off over the sand.
    [Theory]
    [MemberData(nameof(StartBlocks))]
    public void A_start_block_keeps_its_drops_for_a_player_who_waits_at_the_menu(string startBlock)
    {
        var run = BlockRun.Play(startBlock, "Filler Straight", rescue: false, seconds: 30f, menuSeconds: 4f);
        output.WriteLine(run.ToString());
        Assert.True(run.Delivered >= run.SodaExpected * 0.8f, $"{startBlock}: {run}");
    }
}

/// <summary>One headless play of "Start Open", the block, "End Center".</summary>
public sealed class BlockRun
{
    public const string StartBlock = "Start Open";
    public const string EndBlock = "End Center";
    public const float StrokeStep = 0.25f;
    /// <summary>Seed of the emitters' scatter for the next play.</summary>
    public static int Seed = 1;

    public string Block = "";
    public bool Rescue;
    public int Delivered;
    public int SodaExpected;
    public int Destructibles;
    public int Destroyed;
    /// <summary>Strokes that touched an interactive object instead of digging.</summary>
    public int Touches;
    public int Explosions;
    public int Bricks;
    public int BricksLeft;
    /// <summary>Drops the cannons caught and fired.</summary>
    public int Fired;
    /// <summary>Furthest any gate slid open on its rail.</summary>
    public float GateOpening;
    public int FlapsOpened;
    /// <summary>Toffee pieces of the focus block before play and at the end.</summary>
    public int Toffee, ToffeeLeft;
    /// <summary>Bonus shells burst open.</summary>
    public int BonusOpened;
    /// <summary>Drops the manual emitters let out.</summary>
    public int Tapped;
    /// <summary>Drops and gems the teleporters moved.</summary>
    public int Teleported;
    /// <summary>Acid and lava drops that ran out of the bottom of the focus block.</summary>
    public int HazardsOut => hazardsOut.Count;
    internal readonly HashSet<Ball> hazardsOut = new();
    /// <summary>Drops that passed through a fan's air.</summary>
    public int Blown => blown.Count;
    internal readonly HashSet<Ball> blown = new();
    public float Points;
    public float MaxPoints;
    /// <summary>Game events fired during the play, by type.</summary>
    public readonly Dictionary<string, int> Events = new();
    public int Count(string eventType) => Events.GetValueOrDefault(eventType);
    public string Where = "";
    /// <summary>Soda drops still lying at the joint above the focus block (its top ¾ unit) when the run ends.</summary>
    public int LeftAtEntry;
    public float Fraction => MaxPoints <= 0 ? 0 : Points / MaxPoints;

    public override string ToString() =>
        $"{Block} {(Rescue ? "rescue" : "destroy")}: delivered {Delivered} of {SodaExpected}, objects {Destroyed} of {Destructibles}, touches {Touches}, explosions {Explosions}, bricks {BricksLeft} of {Bricks} left, fired {Fired}, gate {GateOpening:0.00}, flaps opened {FlapsOpened}, toffee {ToffeeLeft} of {Toffee} left, hazards out {HazardsOut}, bonus {BonusOpened}, tapped {Tapped}, teleported {Teleported}, blown {Blown}, points {Points:0.#} of {MaxPoints:0.#} ({Fraction:P0}), left at the entry {LeftAtEntry}, events {string.Join(" ", Events.Where(e => e.Key != Game.BallGoaled).Select(e => $"{e.Key}={e.Value}"))} {Where}";

    public static BlockRun Play(string blockName, bool rescue, float seconds = 30f, params string[] extraBlocks) =>
        Play(StartBlock, blockName, rescue, seconds, 0f, extraBlocks);

    /// <param name="menuSeconds">Time the level runs before the first stroke, as while its menu is shown.</param>
    public static BlockRun Play(string startBlock, string blockName, bool rescue, float seconds, float menuSeconds, params string[] extraBlocks) =>
        PlayStack([startBlock, blockName, .. extraBlocks, EndBlock], 1, rescue, seconds, menuSeconds);

    /// <summary>Plays <paramref name="stack"/> top first; <paramref name="focus"/> is the block the run reports on.</summary>
    /// <param name="skipFocusStrokes">Leaves the focus block undug, to show that its strokes are needed.</param>
    /// <param name="without">Objects of the focus block taken out before play, to show that they are needed.</param>
    public static BlockRun PlayStack(string[] stack, int focus, bool rescue, float seconds = 30f, float menuSeconds = 0f,
        bool skipFocusStrokes = false, bool straightFocus = false, params string[] without)
    {
        var blockName = stack[focus];
        // the drops' small scatter at their spout is the one chance in a play: fix it, as a level does
        Emitter.Random = new Random(Seed);
        DataStore.SetInt(DataKeys.GameMode, rescue ? MainController.RESCUE : MainController.DESTROY);
        var lib = ContentLibrary.Load(ContentFolder.ShippedRoot);
        Assert.Empty(lib.Errors);
        var host = new HeadlessHost(1f / 50f);
        var m = new SceneObject("LevelManager").AddComponent<LevelManager>();
        m.CopyFrom(lib.Catalogue!);
        LevelBlock Find(string name) => lib.Blocks.First(b => b.SceneObject.Name == name);
        var asset = new LevelAsset { Name = "30" };
        foreach (var b in stack) asset.BlockSources.Add(Find(b));
        var level = m.BuildLevel(asset);
        var blocks = level.GetComponentsInChildren<LevelBlock>();
        foreach (var name in without)
        {
            var gone = blocks[focus].Transform.Find(name) ?? throw new ArgumentException($"{blockName} has no object {name}");
            gone.SceneObject.SetActive(false);
        }
        var game = new SceneObject("Game").AddComponent<Game>();
        level.Transform.SetParent(game.Transform);
        level.Initialize(game);

        var run = new BlockRun { Block = blockName, Rescue = rescue, MaxPoints = level.MaxDestructionPoints };
        run.SodaExpected = level.TotalBalls;
        run.Bricks = level.GetComponentsInChildren<Brick>().Length;
        run.Toffee = blocks[focus].GetComponentsInChildren<ToffeePiece>().Length;
        run.Destructibles = level.GetComponentsInChildren<DestructibleObject>().Count(d => d.SceneObject.ActiveInHierarchy);
        void Count(object? sender, GameEvent e)
        {
            run.Events[e.Type] = run.Events.GetValueOrDefault(e.Type) + 1;
            if (e.Type == Bomb.MineExplode) run.Explosions++;
            if (e.Type == Game.ObjectDestroyed && e.Data["object"] is DestructibleObject d)
            {
                run.Destroyed++;
                run.Points += d.DesctructionPoints;
            }
        }
        OnGameEvent += Count;
        new SceneObject("Mechanism Watch").AddComponent<MechanismWatch>().Set(run, level, blocks[focus]);
        try
        {
            var area = level.GameArea!;
            if (menuSeconds > 0) host.RunSeconds(menuSeconds);
            foreach (var block in blocks)
                foreach (var stroke in block != blocks[focus] ? block.GetComponent<BlockSolution>()!.WorldStrokes()
                    : skipFocusStrokes ? [] : straightFocus ? [StraightThrough(block)] : block.GetComponent<BlockSolution>()!.WorldStrokes())
                {
                    // as on the play screen: a stroke that starts on an interactive object touches it instead of digging
                    var hit = Physics2D.OverlapPoint(stroke[0], 1 << PhysicsLayers.Interactive);
                    var touched = hit is null ? null : hit.GetComponent<InteractiveObjectBase>() ?? hit.GetComponentInParent<InteractiveObjectBase>();
                    if (touched is not null)
                    {
                        run.Touches++;
                        touched.OnTouchDown(new Vector3(stroke[0], 0));
                        foreach (var p in Densify(stroke, StrokeStep))
                        {
                            touched.OnTouchMove(new Vector3(p, 0));
                            host.Step();
                        }
                        touched.OnTouchUp(new Vector3(stroke[^1], 0));
                        host.Step();
                        continue;
                    }
                    var op = new DigOperation(new Tool());
                    op.Touches.Add(stroke[0] + new Vector2(0, 0.05f));
                    foreach (var p in Densify(stroke, StrokeStep))
                    {
                        op.Touches.Add(p);
                        area.Dig(op);
                        host.Step();
                    }
                    area.EndDig();
                    host.Step();
                    host.Step();
                }
            host.RunSeconds(seconds);
        }
        finally
        {
            OnGameEvent -= Count;
        }
        run.BricksLeft = level.GetComponentsInChildren<Brick>(includeInactive: true).Length;
        run.Fired = level.GetComponentsInChildren<Cannon>(true).Sum(c => c.usedBalls.Count - c.balls.Count);
        run.Teleported = level.GetComponentsInChildren<TeleportIn>(true).Sum(t => t.currentOutIndex);
        run.FlapsOpened = level.GetComponentsInChildren<Flap>(true).Count(f => f.activated);
        run.ToffeeLeft = blocks[focus].GetComponentsInChildren<ToffeePiece>(true).Length;
        run.BonusOpened = level.GetComponentsInChildren<MoreBalls>(true).Count(b => b.isUsed);
        run.Tapped = level.GetComponentsInChildren<Emitter>(true).Where(e => e.emitType == EmitType.Manual).Sum(e => e.ballsEmitted);
        run.Delivered = level.GetComponentsInChildren<Goal>(includeInactive: true).Sum(g => g.goaledBalls.Count);
        run.Points += 0.5f * run.Delivered;
        var top = blocks[focus].Transform.Position.Y;
        run.LeftAtEntry = level.GetComponentsInChildren<Ball>().Count(b => b.SceneObject.ActiveInHierarchy && !b.destroyed
            && b.DropMaterial == DropMaterial.Oil && MathF.Abs(b.Transform.Position.X) <= 0.7f
            && b.Transform.Position.Y <= top + 0.3f && b.Transform.Position.Y >= top - 0.75f);
        if (Environment.GetEnvironmentVariable("DUNEFALL_DROPS") is not null)
            run.Where = string.Join(" ", level.GetComponentsInChildren<Ball>().Where(b => b.SceneObject.ActiveInHierarchy)
                .Select(b => $"({b.Transform.Position.X:0.0},{b.Transform.Position.Y:0.0})"))
                + string.Join(" ", level.GetComponentsInChildren<LevelBlock>().Select(b => $" <{b.SceneObject.Name} {b.Transform.Position.Y:0.0}>"))
                + string.Join(" ", level.GetComponentsInChildren<Rigidbody2D>().Where(r => r.GetComponent<Ball>() is null && r.BodyType == RigidbodyType2D.Dynamic).Select(r => $" |{r.Name} {r.Transform.Position.X:0.0},{r.Transform.Position.Y:0.0}|"))
                + string.Join(" ", level.GetComponentsInChildren<InteractiveObjectBase>(true).Select(b => $" {{{b.Name} {b.Transform.Position.X:0.00},{b.Transform.Position.Y:0.00} {(b as DragHandle)?.targetJoint?.Target} {b.GetComponent<Rigidbody2D>()?.BodyType} {b.GetComponent<Rigidbody2D>()?.IsAwake}}}"))
                + string.Join(" ", level.GetComponentsInChildren<BuildingObject>(true).Select(b => $" [max {b.maxDropCount} damage {b.Damage:0.00}]"));
        return run;
    }

    /// <summary>The shortest road: straight down the middle of the block, as a player who ignores its hazard digs.</summary>
    private static Vector2[] StraightThrough(LevelBlock block)
    {
        var top = block.Transform.Position;
        var end = block.BlockEnd!.Position;
        return [new Vector2(top.X, top.Y + 0.2f), new Vector2(top.X, end.Y - 0.4f)];
    }

    private static IEnumerable<Vector2> Densify(Vector2[] stroke, float step)
    {
        yield return stroke[0];
        for (var i = 1; i < stroke.Length; i++)
        {
            var a = stroke[i - 1];
            var b = stroke[i];
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (var k = 1; k <= n; k++) yield return Vector2.Lerp(a, b, k / (float)n);
        }
    }
}

/// <summary>Notes, every physics step, how far the level's mechanisms have moved.</summary>
public sealed class MechanismWatch : Component
{
    private BlockRun? run;
    private RailedObject[] gates = Array.Empty<RailedObject>();
    private Fan[] fans = Array.Empty<Fan>();
    private Level? level;
    private LevelBlock? focus;

    public void Set(BlockRun r, Level l, LevelBlock f)
    {
        run = r;
        level = l;
        focus = f;
        gates = l.GetComponentsInChildren<RailedObject>(true);
        fans = l.GetComponentsInChildren<Fan>(true);
    }

    protected override void FixedUpdate()
    {
        if (run is null) return;
        foreach (var g in gates)
            if (g.sliderJoint is not null && g.sliderJoint)
                run.GateOpening = MathF.Max(run.GateOpening, g.sliderJoint.JointTranslation);
        if (level is null) return;
        if (focus?.BlockEnd is { } end && !focus.IsEndBlock)
            foreach (var ball in level.GetComponentsInChildren<Ball>())
                if (ball.DropMaterial is DropMaterial.Acid or DropMaterial.Lava && ball.Transform.Position.Y < end.Position.Y - 0.3f)
                    run.hazardsOut.Add(ball);
        if (fans.Length == 0) return;
        foreach (var ball in level.GetComponentsInChildren<Ball>())
            foreach (var fan in fans)
            {
                var air = fan.GetComponent<BoxCollider2D>()!;
                var p = fan.Transform.InverseTransformPoint(ball.Transform.Position);
                var d = new Vector2(p.X, p.Y) - air.Offset;
                if (MathF.Abs(d.X) <= air.Size.X / 2 && MathF.Abs(d.Y) <= air.Size.Y / 2) run.blown.Add(ball);
            }
    }
}
