/*
 * Fires game events and works UI, wallet and trigger objects with a lone SoundDirector in the
 * scene, then compares what a recording backend logged with the effects expected. Two views of the
 * recorder matter: History holds each clip started since it was last cleared, Playing only what
 * still sounds. Event subscribers, audio backend and storage are static, so the constructor resets
 * them before the director exists and Dispose resets them again for the next test. Time moves only
 * through host, which is why tests about limits, fades or stopping step it between actions.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Sound;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Sound;

/// <summary>The director on its own in a scene, over a recording backend.</summary>
public sealed class SoundDirectorTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is there before the first
    /// scene object is made.
    /// </summary>
    private readonly HeadlessHost host = new(0.01f);
    private readonly RecordingAudioBackend audio = new();
    private readonly SoundDirector director;

    public SoundDirectorTests()
    {
        KeyValueStorage.Current = new MemoryStorage();
        // Leftover subscribers go before the director is added. Clearing afterwards could remove
        // the director's own subscriptions and leave the tests silent.
        Game.Events.ClearSubscribers();
        AudioManager.Backend = audio;
        AudioManager.SetCategoryVolume(AudioManager.Sfx, 1f);
        AudioManager.SetCategoryVolume(AudioManager.Music, 1f);
        director = new SceneObject("Sound").AddComponent<SoundDirector>();
    }

    public void Dispose()
    {
        // a bare controller made here must not stay the game's one controller for the tests after
        if (MainController.Instance is { } controller && controller) EngineObject.DestroyImmediate(controller.SceneObject);
        Game.Events.ClearSubscribers();
        AudioManager.Backend = new SilentAudioBackend();
        KeyValueStorage.Current = new MemoryStorage();
    }

    /// <summary>
    /// Events carry components as arguments, so a fresh object's transform serves as the drop, gem,
    /// goal or emitter.
    /// </summary>
    private static Component At(string name) => new SceneObject(name).Transform;

    /// <summary>
    /// Puts the kind component T on the same object as the DestructibleObject that the event
    /// carries. The event itself is the same for a building, a car and a tree, so T alone decides
    /// between collapse, explosion and tree fall.
    /// </summary>
    private static DestructibleObject Destructible<T>() where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.AddComponent<T>();
        return o.AddComponent<DestructibleObject>();
    }

    /// <summary>Every event the game announces or a central place reports, and the effects it is heard as.</summary>
    public static TheoryData<string, string[]> Events => new()
    {
        { "delivery", [Sfx.GoalDelivery] },
        { "gem in goal", [Sfx.GemCollect] },
        { "balloon landed", [Sfx.GemCollect] },
        { "balloon coin", [Sfx.CoinPickup] },
        { "building destroyed", [Sfx.BuildingCollapse] },
        { "car destroyed", [Sfx.CarExplode] },
        { "tree destroyed", [Sfx.TreeFall] },
        { "building saved (rescue)", [Sfx.Steam, Sfx.CoinPickup] },
        { "bomb", [Sfx.BombExplode, Sfx.Crater] },
        { "water turns soda", [Sfx.SodaFizz] },
        { "acid turns water", [Sfx.AcidHiss] },
        { "lava turns acid", [Sfx.LavaSizzle] },
        { "water puts out lava", [Sfx.Steam, Sfx.StoneForm] },
        { "soda burns", [Sfx.LavaSizzle] },
        { "button click", [Sfx.UiClick] },
        { "toggle click", [Sfx.UiClick] },
        { "dialog opens", [Sfx.DialogOpen] },
        { "dialog closes", [Sfx.DialogOpen, Sfx.DialogClose] },
        { "stars", [Sfx.Star1, Sfx.Star2, Sfx.Star3] },
        { "trigger button", [Sfx.ButtonPress, Sfx.ButtonRelease] },
        { "coins in, coins out", [Sfx.CoinPickup, Sfx.ShopPurchase] },
    };

    /// <summary>
    /// Performs the action named by the row, then compares the whole History in order, so a
    /// missing, extra or swapped clip fails. No frame is stepped between action and check, so an
    /// effect has to start within the call itself. A row added to Events also needs a case here, or
    /// the default branch throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_plays_its_effects_in_the_sound_category(string what, string[] expected)
    {
        switch (what)
        {
            case "delivery": FireGameEvent(new GameEvent(Game.BallGoaled, "ball", At("drop"), "goal", At("goal"))); break;
            case "gem in goal": FireGameEvent(new GameEvent(Game.GemCollected, "gem", At("gem"), "goal", At("goal"))); break;
            case "balloon landed": FireGameEvent(new GameEvent(Game.SpecialLevelGoaled, "bubble", At("bubble"), "goal", At("goal"))); break;
            case "balloon coin": FireGameEvent(new GameEvent(Game.CoinCollected, "coin", At("coin"), "balloon", At("bubble"))); break;
            case "building destroyed": FireGameEvent(new GameEvent(Game.ObjectDestroyed, "object", Destructible<BuildingObject>())); break;
            case "car destroyed": FireGameEvent(new GameEvent(Game.ObjectDestroyed, "object", Destructible<CarObject>())); break;
            case "tree destroyed": FireGameEvent(new GameEvent(Game.ObjectDestroyed, "object", Destructible<TreeObject>())); break;
            case "building saved (rescue)":
                // Only the stored game mode differs from the plain "building destroyed" case. It
                // turns the collapse into steam followed by a coin.
                DataStore.SetInt(DataKeys.GameMode, MainController.RESCUE);
                FireGameEvent(new GameEvent(Game.ObjectDestroyed, "object", Destructible<BuildingObject>()));
                break;
            // One event gives two clips, the explosion and then the crater. It carries a point in
            // space where the other events carry components.
            case "bomb": FireGameEvent(new GameEvent(GameEventCatalogue.MineExplode, "position", new Vector3(1, -3, 0), "effect", null!)); break;
            case "water turns soda": FireGameEvent(new GameEvent(GameEventCatalogue.WaterToOil, "oilDrop", At("a"), "waterDrop", At("b"), "emitter", At("e"))); break;
            case "acid turns water": FireGameEvent(new GameEvent(GameEventCatalogue.AcidToWater, "acidDrop", At("a"), "waterDrop", At("b"), "emitter", At("e"))); break;
            case "lava turns acid": FireGameEvent(new GameEvent(GameEventCatalogue.LavaToAcid, "acidDrop", At("a"), "lavaDrop", At("b"), "emitter", At("e"))); break;
            case "water puts out lava": FireGameEvent(new GameEvent(GameEventCatalogue.WaterPutOutLava, "waterDrop", At("a"), "lavaDrop", At("b"), "emitter", At("e"))); break;
            case "soda burns": FireGameEvent(new GameEvent(GameEventCatalogue.OilBurn, "oilDrop", At("a"), "emitter", At("e"))); break;
            case "button click": new SceneObject("Button").AddComponent<Button>().Click(); break;
            case "toggle click": new SceneObject("Toggle").AddComponent<Toggle>().OnPointerClick(null!); break;
            case "dialog opens": new SceneObject("Dialog").AddComponent<Popup>().Open(); break;
            case "dialog closes":
                var popup = new SceneObject("Dialog").AddComponent<Popup>();
                // Closing needs an open dialog first, so the expected list for this row starts
                // with the opening sound.
                popup.Open();
                popup.Close();
                break;
            case "stars":
                var play = new SceneObject("Play").AddComponent<StatePlay>();
                // Zero stars must be silent, then each step up adds one chime: four calls give
                // Star1, Star2 and Star3.
                for (var n = 0; n <= 3; n++) play.SetStars(n);
                play.SetStars(3); // lit already: no second chime
                break;
            case "trigger button":
                var button = new SceneObject("Button").AddComponent<TriggerButton>();
                // Three calls give two clips: the first 1 presses, the repeated 1 changes nothing,
                // and 0 releases.
                button.ManualTrigger(1);
                button.ManualTrigger(1);
                button.ManualTrigger(0);
                break;
            case "coins in, coins out":
                // Coins go in first so that the 5 spent are covered by the 10 added.
                GameDataManager.Instance.Wallet.AddCoins(10);
                GameDataManager.Instance.Wallet.Spend(5);
                break;
            default: throw new ArgumentException(what);
        }
        Assert.Equal(expected, audio.History.Select(p => p.Name));
        Assert.All(audio.History, p => Assert.Equal(AudioManager.Sfx, p.Category));
    }

    [Fact]
    public void With_the_sound_switch_off_events_are_silent_and_what_rang_stops()
    {
        FireGameEvent(new GameEvent(GameEventCatalogue.MineExplode, "position", Vector3.Zero, "effect", null!));
        Assert.NotEmpty(audio.Playing);
        AudioManager.SetCategoryVolume(AudioManager.Sfx, 0f);
        // The clips are already ringing when the volume drops to 0. This step gives the director a
        // frame in which to stop them.
        host.Step();
        Assert.Empty(audio.Playing);
        // Emptied so that the last check sees only clips started after the switch went off.
        audio.History.Clear();
        FireGameEvent(new GameEvent(GameEventCatalogue.MineExplode, "position", Vector3.Zero, "effect", null!));
        new SceneObject("Button").AddComponent<Button>().Click();
        Assert.Empty(audio.History);
    }

    [Fact]
    public void A_burst_of_500_deliveries_stays_within_the_voice_limits_and_the_tone_rises_then_resets_with_the_level()
    {
        var controller = new SceneObject("Controller").AddComponent<MainController>();
        controller.Enabled = false; // only the record of the level matters here
        // The active game stands for the current level. Replacing it at the end of the test is
        // what takes the pitch back to its start.
        controller.activeGame = new SceneObject("Game").AddComponent<Game>();
        void Deliver() => FireGameEvent(new GameEvent(Game.BallGoaled, "ball", At("drop"), "goal", At("goal")));
        for (var i = 0; i < 6; i++)
        {
            Deliver();
            // The gap keeps the deliveries in separate frames. Without it several would fall into
            // one frame and fewer than six would be heard.
            host.Step(10);
        }
        var pitches = audio.History.Select(p => p.Options.Pitch).ToList();
        Assert.Equal(6, pitches.Count);
        // Pairs each pitch with the one after it, so six deliveries give five comparisons, and an
        // equal neighbour fails too.
        Assert.True(pitches.Zip(pitches.Skip(1)).All(p => p.Second > p.First), "each delivery is a step higher: " + string.Join(", ", pitches));

        var limit = CueTable.For(Sfx.GoalDelivery).MaxVoices;
        var mostAtOnce = 0;
        var mostSfx = 0;
        for (var i = 0; i < 500; i++)
        {
            // five drops in one frame, a hundred frames in a row
            Deliver();
            // A second effect in the same burst puts the overall voice limit to the test as well
            // as the delivery's own.
            FireGameEvent(new GameEvent(GameEventCatalogue.WaterToOil, "oilDrop", At("a"), "waterDrop", At("b"), "emitter", At("e")));
            // Steps after i = 4, 9, up to 499, which makes 100 frames of five deliveries each.
            if (i % 5 == 4) host.Step();
            mostAtOnce = Math.Max(mostAtOnce, audio.Playing.Count(p => p.Name == Sfx.GoalDelivery));
            mostSfx = Math.Max(mostSfx, audio.Playing.Count);
        }
        // The lower bounds keep these checks from passing on silence: a delivery must have
        // sounded, and at some point two voices together.
        Assert.InRange(mostAtOnce, 1, limit);
        Assert.InRange(mostSfx, 2, CueTable.MaxSfxVoices);
        var deliveries = audio.History.Where(p => p.Name == Sfx.GoalDelivery).ToList();
        // History still holds the six spaced deliveries, so the most allowed is 6 + 100 frames =
        // 106. At least 8 means that two or more of the burst were heard.
        Assert.InRange(deliveries.Count, 8, 106); // one a frame at most
        // Each octave doubles the pitch, so two octaves give 2 * 2 = 4.
        Assert.Equal(4f, deliveries[^1].Options.Pitch, 3); // the run stops rising at two octaves

        controller.activeGame = new SceneObject("Next Game").AddComponent<Game>();
        // Lets frames pass after the burst, so the next delivery is not dropped for sharing a
        // frame with the last one.
        host.Step(10);
        Deliver();
        Assert.Equal(1f, audio.History[^1].Options.Pitch, 3);
    }

    [Fact]
    public void A_held_loop_follows_its_level_and_fades_out_when_no_longer_held()
    {
        var owner = new object();
        // Hold asks for a loop on behalf of an owner. Two owners ask here, and the single playing
        // clip shows that they share one loop.
        Sfx.Hold(Sfx.DigScrape, owner, 1f);
        Sfx.Hold(Sfx.DigScrape, new object(), 1f); // a second stroke does not start a second scrape
        host.Step(10);
        var scrape = Assert.Single(audio.Playing);
        Assert.Equal((Sfx.DigScrape, true), (scrape.Name, scrape.Options.Loop));
        // The hold is renewed just before measuring, so the level read is that of a held loop and
        // not of one already fading.
        Sfx.Hold(Sfx.DigScrape, owner, 1f);
        host.Step(5);
        var loud = scrape.Volume;
        Assert.True(loud > 0.3f * CueTable.For(Sfx.DigScrape).Volume, $"held at full level: {loud}");
        // Nobody renews the hold from here on. The recorder keeps a loop playing until Stop is
        // called, so an empty list proves that the loop was really stopped and not merely turned
        // down to zero.
        host.RunSeconds(1.5f);
        Assert.Empty(audio.Playing);
    }
}
