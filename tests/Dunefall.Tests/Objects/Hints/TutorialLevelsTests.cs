/*
 * Covers the tutorial hints at three depths: the templates built alone, the shipped world-0 levels
 * that contain them, and whole levels played by the headless autoplayer. The fixture points the
 * application at a temporary data folder and clears the static event bus before and after a test,
 * because both outlive a single test. Tests that load content read the shipped folder, so an edit
 * to a level asset or the translation table can fail them without a code change.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Content;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Services;
using Dunefall.Tests.Content;
using Dunefall.Tests.Gameplay;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.Objects.Hints;

/// <summary>The hint templates, and the world-0 levels that teach with them.</summary>
public sealed class TutorialLevelsTests : LevelFixture
{
    /// <summary>
    /// A fresh directory per test instance, so that saved data cannot leak from one test into
    /// another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-tutorials-").FullName;

    public TutorialLevelsTests()
    {
        Application.DataFolder = folder;
        Game.Events.ClearSubscribers();
    }

    /// <summary>
    /// Static leftovers go first, then the base fixture, and the folder last, once the objects that
    /// could still use it have been torn down.
    /// </summary>
    public override void Dispose()
    {
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        Game.Events.ClearSubscribers();
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_drag_tutorial_lays_its_dots_and_stripe_from_start_to_end_and_hides_them_when_done()
    {
        // Frames of 0.05 s, so the 40 steps below play two seconds of the animation.
        var host = new HeadlessHost(0.05f);
        host.Scene.RethrowExceptions = true;
        var template = HintTemplates.Create(HintTemplates.DragTutorialName);
        var o = EngineObject.Instantiate(template);
        var t = o.GetComponent<DragTutorial>()!;
        o.Transform.Position = new Vector3(1, -3, 0);
        // Both ends are local to the tutorial object at (1, -3), which gives a start of (1, -0.6)
        // and an end of (2.8, -3). They are placed before SetActive(true), so the tutorial first
        // runs with its final layout.
        t.startFrom!.LocalPosition = new Vector3(0, 2.4f, HintTemplates.FrontZ);
        t.endOn!.LocalPosition = new Vector3(1.8f, 0, HintTemplates.FrontZ);
        new SceneObject("Level").AddComponent<Dunefall.Terrain.GameArea>();
        o.SetActive(true);
        host.Step(40);

        // 3 units from (1, -0.6) to (2.8, -3): dots every 0.32 at most, both ends included
        var dots = t.guide!.Transform.Children.Select(c => c.Position).ToList();
        Assert.True(t.guide.ActiveSelf);
        Assert.Equal(10, dots.Count);
        Assert.True(Vector2.Distance(new Vector2(1, -0.6f), new Vector2(dots[0].X, dots[0].Y)) < 1e-4f);
        Assert.True(Vector2.Distance(new Vector2(2.8f, -3), new Vector2(dots[^1].X, dots[^1].Y)) < 1e-4f);
        // The offset from start to end is (1.8, -2.4), whose length is 3; the stripe's full height
        // has to match it.
        Assert.Equal(3f, t.maxHeight, 3);
        // the stripe grows along its local y, which now points at the end
        var up = Vector3.Transform(Vector3.UnitY, t.dottedLineImage!.Transform.Rotation);
        // The expected direction is that offset divided by its length: (1.8, -2.4) / 3 = (0.6,
        // -0.8).
        Assert.True(Vector2.Distance(new Vector2(0.6f, -0.8f), new Vector2(up.X, up.Y)) < 1e-3f, up.ToString());
        Assert.True(t.fingerImage!.Enabled && t.dottedLineImage.Enabled);

        t.HideAnimation();
        Assert.False(t.guide.ActiveSelf);
        Assert.False(t.fingerImage.Enabled || t.dottedLineImage.Enabled);
    }

    [Fact]
    public void The_hint_templates_show_nothing_before_they_run_and_bob_their_bubbles()
    {
        // The template is inspected without being activated or stepped, so these are its authored
        // defaults and not the result of an animation.
        var drag = HintTemplates.Create(HintTemplates.DragTutorialName).GetComponent<DragTutorial>()!;
        Assert.False(drag.fingerImage!.Enabled || drag.dottedLineImage!.Enabled || drag.guide!.ActiveSelf);
        Assert.Equal(HintPictures.FingertipPivot, drag.fingerImage.Sprite!.Pivot);

        var door = HintTemplates.Create(HintTemplates.DoorHintName).GetComponent<InstructionBubbleDoors>()!;
        Assert.NotNull(door.sinTransform!.target);
        Assert.True(door.off!.ActiveSelf);
        Assert.False(door.on!.ActiveSelf);
        Assert.Equal(HintTemplates.DoorHintLevels, door.disableAfterLevel);

        // The liquid hints share one component and differ by the event they wait for. A wrong
        // pairing would leave a bubble that never reacts to its own lesson.
        foreach (var (name, eventName) in new[] { (HintTemplates.LiquidHintName, "WaterToOil"), (HintTemplates.AcidHintName, "AcidToWater"), (HintTemplates.LavaHintName, "WaterPutOutLava") })
        {
            var liquid = HintTemplates.Create(name);
            Assert.Equal(eventName, liquid.GetComponent<InstructionBubbleLiquid>()!.eventName);
            Assert.NotNull(liquid.GetComponent<SinTransform>()!.target);
            // Inactive children are searched too, so the mesh is found even if its object is
            // switched off in the template.
            Assert.NotNull(liquid.GetComponentInChildren<MeshRenderer>(includeInactive: true));
        }
    }

    [Fact]
    public void The_world_0_hint_levels_wire_their_hints_to_the_button_and_emitter_they_watch()
    {
        var lib = ContentLibrary.Load(ContentFolder.ShippedRoot);
        Assert.Empty(lib.Errors);
        // Current is static, so the finally block resets it even when an assertion fails;
        // otherwise the shipped library would remain in place for later tests.
        ContentLibrary.Current = lib;
        try
        {
            SetWorld(0);
            // Builds one catalogue level in a new active scene, so objects of the previously built
            // level are not in the scene being checked. The level is parented to its Game before
            // Initialize runs.
            Level Build(int index)
            {
                Scene.CreateActive();
                var m = new SceneObject("LevelManager").AddComponent<LevelManager>();
                m.CopyFrom(lib.Catalogue!);
                var level = m.GetLevel(new LevelInfo(LevelType.Normal, index));
                var game = new SceneObject("Game").AddComponent<Game>();
                level.Transform.SetParent(game.Transform);
                level.Initialize(game);
                return level;
            }

            Assert.NotNull(Build(0).GetComponentInChildren<DragTutorial>());
            foreach (var index in new[] { 4, 10 })
            {
                var level = Build(index);
                var bubble = level.GetComponentInChildren<InstructionBubbleLiquid>()!;
                Assert.Equal(Dunefall.Objects.DropMaterial.Water, bubble.emitter!.dropMaterial);
                // The watched emitter has to be one of this level's own, since the bubble ignores
                // reactions from other emitters.
                Assert.Contains(bubble.emitter, level.GetComponentsInChildren<Emitter>());
            }

            var doors = Build(11);
            var hint = doors.GetComponentInChildren<InstructionBubbleDoors>()!;
            var button = doors.GetComponentInChildren<ManualButton>()!.trigger!;
            // Hint, button and flap must hold the same TriggerButton instance. An equal-looking
            // second button would let the flap open while the hint kept waiting.
            Assert.Same(button, hint.triggerButton);
            Assert.Same(button, doors.GetComponentInChildren<Flap>()!.triggerButton);

            var soda = Build(12);
            // Single() also asserts that the level holds exactly one trigger button.
            Assert.Same(soda.GetComponentsInChildren<TriggerButton>().Single(), soda.GetComponentInChildren<Flap>()!.triggerButton);
            Assert.NotNull(soda.GetComponentInChildren<DragTutorial>());

            var bomb = Build(13);
            Assert.NotNull(bomb.GetComponentInChildren<Bomb>());
            Assert.NotNull(bomb.GetComponentInChildren<BreakableObject>());
        }
        finally { ContentLibrary.Current = null!; }
    }

    [Fact]
    public void Every_world_0_level_hint_is_translated_into_every_language()
    {
        var lib = ContentLibrary.Load(ContentFolder.ShippedRoot);
        var table = TranslationTableReader.Parse(File.ReadAllText(Path.Combine(ContentFolder.ShippedRoot, Translations.ContentName)), Translations.ContentName);
        var texts = table.Texts.ToDictionary(t => t.Key);
        // OfType drops the null entries, so levels without a hint text are left out of the check.
        var hints = lib.LevelAssets.Select(a => a.LevelSubText).OfType<string>().ToList();
        // Guards against an empty or shortened list, with which the loop below would pass while
        // checking little or nothing.
        Assert.True(hints.Count >= 13);
        foreach (var key in hints)
        {
            Assert.True(texts.TryGetValue(key, out var text), $"no translation for \"{key}\"");
            // Blank strings count as missing, so a key with six texts and one empty cell fails.
            Assert.Equal(7, text!.Strings.Count(s => !string.IsNullOrWhiteSpace(s)));
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("rescue")]
    public void The_autoplayer_earns_a_star_on_each_tutorial_level(string mode)
    {
        // Starts at level 11 and plays four levels, once per mode. The frame cap ends a run that
        // gets stuck instead of letting it hang.
        var options = GameOptions.Parse(["--world", "0", "--mode", mode, "--level", "11", "--levels", "4"], worldCount: 3);
        var report = HeadlessAutoplay.Run(options, maxFrames: 60_000);
        Assert.Equal(4, report.Levels.Count);
        foreach (var level in report.Levels)
        {
            // Checked before the stars, so a level that failed to run is reported by its error and
            // not as a low score.
            Assert.Null(level.Error);
            Assert.True(level.Stars >= 1, $"level {level.Index} ({mode}): {level.Stars} stars, {level.Deliveries} deliveries");
        }
        Assert.Equal([11, 12, 13, 14], report.Levels.Select(l => l.Index));
    }
}
