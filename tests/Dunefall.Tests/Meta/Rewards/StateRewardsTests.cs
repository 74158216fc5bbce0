/*
 * Covers the rewards screen from the end of a play to the return to the map: level bookkeeping,
 * the coin pot, crowns, cookies, boosters and what the player sees and hears. Most tests set
 * player data, call Finish, then Open, and play the sequence out with RunToContinue. Bookkeeping
 * such as plays and stars is checked straight after Open, while pot, crowns and cookies are paid
 * later, as the sequence and Continue run. That delay is why a stopped game must still be able to
 * pay what it owes at the next start.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Gameplay;
using Dunefall.Meta;
using Dunefall.Meta.Rewards;

namespace Dunefall.Tests.Meta.Rewards;

public sealed class StateRewardsTests : IDisposable
{
    private readonly RewardsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Stores level 0 for the building, which is enough for it to count as built and for its
    /// booster to work.
    /// </summary>
    private static void Build(string buildingId) => DataStore.SetInt(DataKeys.BuildingLevel(buildingId), 0);

    [Fact]
    public void A_first_completion_fills_the_pot_credits_crowns_and_capped_cookies_and_Continue_banks_it_on_the_way_to_the_map()
    {
        var data = RewardsFixture.Data;
        var heart = data.Inventory.GetItem(CookieIds.Heart);
        heart.Level = 0;
        heart.Count = 13; // two below its target of 15
        var star = data.Inventory.GetItem(CookieIds.Star);
        // A level 1 cookie is worth one and a half times the base, so the pot below covers two
        // different cookie values.
        star.Level = 1;
        star.Count = 0;
        var coinsBefore = data.Wallet.GetCoins();
        var game = f.Finish(stars: 3, soda: 100, info: null, (CookieIds.Heart, 5), (CookieIds.Star, 2));
        var level = game.Level!;
        var info = level.LevelInfo!;

        var rewards = f.Open();
        // Open alone settles these, with no frame run yet, so they hold even if the sequence is
        // never played.
        Assert.Equal(1, data.LevelsCompleted);
        Assert.Equal(1, data.LevelsPlayed);
        Assert.True(DataStore.GetBoolean(DataKeys.MoveToNextNode, false));
        Assert.Equal(3, Level.GetStars(info));
        Assert.Equal(f.Controller.statePlay!.gameCamera!.GetLevelBottomPosition(level), f.Controller.statePlay.gameCamera.CameraPosition!.Position);

        f.RunToContinue(rewards);
        var basePerCookie = data.Scoring.coinsForCookieByLevel[0];
        // All five hearts pay coins, though the inventory takes two of them. The level 1 value is
        // cut to a whole number before it is multiplied: with a base of 3, (int)4.5 = 4 and two
        // stars give 8, not 9.
        var expectedPot = 100 * data.Scoring.coinsPerSodaPercentage + 5 * basePerCookie + 2 * (int)(basePerCookie * 1.5f);
        Assert.Equal(expectedPot, rewards.totalCoins);
        Assert.Equal("x " + expectedPot, rewards.viewRewards!.totalCoinsText!.Value);
        Assert.Equal(6, data.Crowns); // four for three stars, two for all the soda
        Assert.Equal(15, heart.Count); // only the two that were missing
        Assert.Equal(2, star.Count);
        // Counts what the inventory took, two hearts and two stars, not the seven cookies found.
        Assert.Equal(4, data.CookiesCollected);
        var heartSlot = rewards.viewRewards.GemsReward!.rewardItems[0];
        Assert.True(heartSlot.fullText!.ActiveSelf);
        Assert.False(heartSlot.countText!.SceneObject.ActiveSelf);
        Assert.Equal("x5", heartSlot.collectedCountText!.Value);
        // Two kinds were collected, so the third slot stays hidden.
        Assert.False(rewards.viewRewards.GemsReward.rewardItems[2].SceneObject.ActiveSelf);
        Assert.False(rewards.viewRewards.GemsReward.noneText!.ActiveSelf);
        Assert.True(rewards.viewRewards.SodaReward!.SceneObject.ActiveSelf);
        Assert.Equal("100%", rewards.viewRewards.SodaReward.percentageText!.Value);
        Assert.True(rewards.viewRewards.TutorialFinger!.ActiveSelf); // level index 0
        Assert.Equal(coinsBefore, data.Wallet.GetCoins()); // the pot is not banked yet

        f.PressContinue(rewards);
        Assert.Equal(StateBase.StateEnded, rewards.State);
        rewards.OnContinueButtonClicked(); // ignored once the state has ended
        // The pot lands between 1.4 s and 1.6 s after Continue; the two runs check the balance on
        // either side of that moment.
        f.Host.RunSeconds(1.4f);
        Assert.Equal(coinsBefore, data.Wallet.GetCoins());
        f.Host.RunSeconds(0.2f);
        Assert.Equal(coinsBefore + expectedPot, data.Wallet.GetCoins());
        Assert.True(f.Host.RunUntil(() => f.Controller.ActiveState is StateMap, 200));

        var bodies = f.SentBodies(atLeast: 2);
        // The level's details travel as JSON inside a JSON string, so their quotes arrive escaped
        // with a backslash, while the outer Type has plain quotes.
        Assert.Contains(bodies, b => b.Contains("\"Type\":\"FinishLevel\"") && b.Contains("\\\"Index\\\":0") && b.Contains("\\\"Type\\\":\\\"Normal\\\""));
    }

    /// <summary>The window closed (or the game killed) at <paramref name="seconds"/> into the screen, before Continue.</summary>
    [Theory]
    [InlineData(0.1f)] // nothing paid yet
    [InlineData(1.6f)] // the crowns paid, the cookies and the pot not
    public void A_game_stopped_on_the_rewards_pays_the_pot_crowns_and_cookies_at_the_next_start(float seconds)
    {
        var folder = Engine.App.Application.DataFolder;
        // Real files replace the memory store, since the restart below has to read back what the
        // first run wrote. The new store is empty, so consent is set again.
        var disk = new Engine.Storage.FileStorage(folder);
        disk.SetInt(DataKeys.Consent, 1);
        Engine.Storage.KeyValueStorage.Current = disk;
        var data = RewardsFixture.Data;
        var heart = data.Inventory.GetItem(CookieIds.Heart);
        heart.Level = 0;
        heart.Count = 13;
        // The restart loads the inventory from disk, so the count of 13 must be written there for
        // the final 15 to mean two cookies credited.
        data.Inventory.SaveData();
        var coinsBefore = data.Wallet.GetCoins();
        var game = f.Finish(stars: 3, soda: 100, info: null, (CookieIds.Heart, 5));
        var info = game.Level!.LevelInfo!;

        f.Open();
        f.Host.RunSeconds(seconds);
        // Neither stopping point has banked the pot, so the whole of it is still owed.
        Assert.Equal(coinsBefore, data.Wallet.GetCoins());

        // the next run reads the disk and starts by paying what is owed
        Engine.Storage.KeyValueStorage.Current = new Engine.Storage.FileStorage(folder);
        // Together with the new storage object this stands for a new process: nothing held in
        // memory by the first run is left to hide a value that was not saved.
        GameDataManager.SetInstance(null);
        UnpaidRewards.PayOutstanding();
        var expectedPot = 100 * data.Scoring.coinsPerSodaPercentage + 5 * data.Scoring.coinsForCookieByLevel[0];
        // The old reference belongs to the run that was stopped; the balances to check are in the
        // newly loaded data.
        data = RewardsFixture.Data;
        Assert.True(Level.GetCompleted(info));
        Assert.Equal(coinsBefore + expectedPot, data.Wallet.GetCoins());
        // Both stopping points must end on six. At 1.6 s the crowns were already paid, so paying
        // them again would give twelve.
        Assert.Equal(6, data.Crowns);
        Assert.Equal(15, data.Inventory.GetItem(CookieIds.Heart).Count);
        // Two hearts fitted under the target, and they are counted once.
        Assert.Equal(2, data.CookiesCollected);
        Assert.Empty(UnpaidRewards.Outstanding);
    }

    [Fact]
    public void Continue_pays_the_screen_once_and_leaves_nothing_owed()
    {
        var coinsBefore = RewardsFixture.Data.Wallet.GetCoins();
        f.Finish(stars: 2, soda: 60);
        var rewards = f.Open();
        // The debt is recorded as the screen opens, before anything is paid out, which is what
        // lets a stopped game pay later.
        Assert.Single(UnpaidRewards.Outstanding);
        f.RunToContinue(rewards);
        f.PressContinue(rewards);
        Assert.True(f.Host.RunUntil(() => f.Controller.ActiveState is StateMap, 200));
        Assert.Empty(UnpaidRewards.Outstanding);
        Assert.Equal(coinsBefore + rewards.totalCoins, RewardsFixture.Data.Wallet.GetCoins());
        // A later start finds nothing to pay. Had the entry outlived Continue, the same screen
        // would pay twice.
        Assert.Equal(0, UnpaidRewards.PayOutstanding());
    }

    [Fact]
    public void A_first_win_in_a_later_world_leaves_the_walk_on_to_that_worlds_map()
    {
        // Set before Open, which picks the key for the walk by the active world: world 2 has its
        // own, with the prefix w2-.
        MainController.ActiveWorld = 2;
        f.Finish(stars: 2, soda: 50);
        f.Open();
        Assert.True(DataStore.GetBoolean("w2-moveToNextNode", false));
        Assert.False(DataStore.HasKey(DataKeys.MoveToNextNode)); // the first world's avatar stays put
    }

    [Theory]
    [InlineData(3, 2, 3)] // a worse replay keeps the best result
    [InlineData(1, 2, 2)]
    public void Replaying_a_completed_level_counts_a_play_only_and_keeps_the_best_stars(int storedStars, int newStars, int expectedStars)
    {
        var info = f.Game.Level!.LevelInfo!;
        // Stored stars mark the level as completed before, which makes the coming play a replay.
        Level.SetStars(info, storedStars);
        var data = RewardsFixture.Data;
        data.LevelsCompleted = 4;
        data.LevelsPlayed = 9;
        f.Finish(newStars, soda: 40);
        f.Open();
        // The walk to the next node belongs to a first completion, so a replay must not leave the
        // key behind.
        Assert.False(DataStore.HasKey(DataKeys.MoveToNextNode));
        Assert.Equal(4, data.LevelsCompleted);
        Assert.Equal(10, data.LevelsPlayed);
        // The higher of the two results stays: stored 3 against new 2 keeps 3, and stored 1
        // against new 2 becomes 2.
        Assert.Equal(expectedStars, Level.GetStars(info));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 4)]
    public void A_balloon_level_gives_a_crown_for_every_two_coins_plus_one_and_pots_the_coins_value(int picked, int crowns)
    {
        var game = f.Finish(stars: 0, soda: 0, new LevelInfo(LevelType.Balloon, 4));
        game.Level!.TotalCoins = 9;
        // Picked coins are real components, because the pot is made of their values and not of
        // their number.
        for (var i = 0; i < picked; i++) game.CollectedCoins.Add(new SceneObject("Coin " + i).AddComponent<Dunefall.Objects.Coin>());
        var rewards = f.Open();
        Assert.Equal(1, DataStore.GetInt(DataKeys.BalloonLevelsPlayed, 0));
        Assert.Equal(0, RewardsFixture.Data.LevelsPlayed); // balloon plays are counted apart
        Assert.True(rewards.viewRewards!.BalloonLevelView!.ActiveSelf);
        Assert.False(rewards.viewRewards.NormalLevelView!.ActiveSelf);
        f.RunToContinue(rewards);
        // Half the picked coins, rounded down, plus one: none gives 0 + 1 = 1, and seven give 3 +
        // 1 = 4.
        Assert.Equal(crowns, RewardsFixture.Data.Crowns);
        Assert.Equal(game.CollectedCoinsValue, rewards.totalCoins);
        Assert.Equal(picked + " / 9", rewards.viewRewards.CollectedCoinsText!.Value);
        Assert.Contains(f.SentBodies(atLeast: 2), b => b.Contains("\\\"Index\\\":4") && b.Contains("\\\"Type\\\":\\\"Balloon\\\""));
    }

    [Fact]
    public void Boosters_add_crowns_and_a_share_of_the_pot_and_a_stored_multiplier_raises_the_pot_first()
    {
        var scoring = RewardsFixture.Data.Scoring;
        // Prices of one coin make the pot easy to follow: 100 for the soda and 1 for the cookie.
        scoring.coinsPerSodaPercentage = 1;
        scoring.coinsForCookieByLevel = new[] { 1 };
        scoring.GetBoosterInfo(BoostType.Coins)!.Value = 50;
        scoring.GetBoosterInfo(BoostType.Crowns)!.Value = 3;
        Build("hotel");
        Build("restaurant");
        var circle = RewardsFixture.Data.Inventory.GetItem(CookieIds.Circle);
        circle.Level = 0;
        circle.Count = 0;
        f.Finish(stars: 1, soda: 100, info: null, (CookieIds.Circle, 1));
        // Has to be stored before Open, so that the screen finds a multiplier to apply.
        DataStore.SetInt(DataKeys.PurchasedMultiplier, 2);
        var wallet = RewardsFixture.Data.Wallet;
        var before = wallet.GetCoins();

        var rewards = f.Open();
        f.RunToContinue(rewards);
        Assert.Equal(202, rewards.totalCoins); // (100 soda + 1 cookie) doubled
        Assert.Equal(1 + 2 + 3, RewardsFixture.Data.Crowns); // a star, all the soda, the booster
        Assert.Equal("2x", rewards.viewRewards!.CollectMultiplierText!.Value);

        f.PressContinue(rewards);
        f.Host.RunSeconds(1.6f);
        // The pot arrives first and alone. The booster's share follows as a payment of its own
        // within the next 1.6 s, and totalCoins does not include it.
        Assert.Equal(before + 202, wallet.GetCoins());
        f.Host.RunSeconds(1.6f);
        // The coin booster is set to 50 percent and works on the doubled pot: half of 202 is 101.
        // Taken before doubling it would be half of 101.
        Assert.Equal(before + 202 + 101, wallet.GetCoins());
    }

    [Fact]
    public void A_rainbow_play_with_no_rainbow_soda_left_selects_the_last_normal_soda_again()
    {
        var inventory = RewardsFixture.Data.Inventory;
        inventory.LastUsedNormalSoda = SodaIds.Green;
        inventory.SelectedSodaType = SodaIds.Rainbow;
        // The last rainbow soda went into this play, so the selection has to fall back to the
        // normal soda remembered above.
        inventory.RainbowSodaCount = 0;
        f.Finish(stars: 2, soda: 50);
        var rewards = f.Open();
        f.RunToContinue(rewards);
        // The play itself still earns the rainbow's tenfold soda coins, even though the selection
        // has changed by the time the sequence ends.
        Assert.Equal(50 * 10 * RewardsFixture.Data.Scoring.coinsPerSodaPercentage, rewards.totalCoins);
        var badge = rewards.viewRewards!.SodaReward!;
        Assert.True(badge.rainbowImage!.ActiveSelf);
        Assert.False(badge.sodaImage!.ActiveSelf);
        Assert.Equal("10x", badge.multiplierText!.Value);
        Assert.True(badge.multiplierText.SceneObject.ActiveSelf);
        Assert.Equal(SodaIds.Green, inventory.SelectedSodaType);
        // no cookie found: the panel says so instead of standing empty
        Assert.True(rewards.viewRewards.GemsReward!.noneText!.ActiveSelf);
        Assert.All(rewards.viewRewards.GemsReward.rewardItems, slot => Assert.False(slot.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_bottle_is_coloured_like_the_drops_delivered_not_like_the_selected_soda()
    {
        RewardsFixture.Data.Inventory.SelectedSodaType = SodaIds.Pink;
        // The colour comes from the material of the scene's drop renderer, which is set here
        // before the screen opens. The selected soda is set to another one so that reading the
        // selection would show up as a wrong tint.
        var liquid = Dunefall.Objects.DropRegistry.For(f.Controller.SceneObject.Scene).Renderer!;
        liquid.SetMaterial(new Engine.Rendering.Material("Soda Rescue") { Color = GameBootstrap.SodaColors[0] });
        f.Finish(stars: 3, soda: 100);
        var rewards = f.Open();
        f.RunToContinue(rewards);
        var badge = rewards.viewRewards!.SodaReward!;
        Assert.True(badge.sodaImage!.ActiveSelf);
        Assert.Equal(GameBootstrap.SodaColors[0], badge.sodaTint!.Color);
        // Bottle and neck are separate images and both need the tint.
        Assert.Equal(GameBootstrap.SodaColors[0], badge.sodaNeckTint!.Color);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_tutorial_finger_shows_on_the_first_three_levels_only(int levelIndex, bool shown)
    {
        // Level indexes start at 0, so index 2 is the third level and the last with the finger,
        // and index 3 is the first without it.
        f.Finish(stars: 1, soda: 30, new LevelInfo(LevelType.Normal, levelIndex));
        var rewards = f.Open();
        f.RunToContinue(rewards);
        Assert.Equal(shown, rewards.viewRewards!.TutorialFinger!.ActiveSelf);
    }

    [Fact]
    public void A_level_of_an_unknown_type_is_refused_without_any_bookkeeping()
    {
        // An enum can hold a number it has no name for, and the cast makes such a type on purpose.
        f.Finish(stars: 3, soda: 100, new LevelInfo((LevelType)5, 0));
        // The error comes out of Open itself, not from a later frame. The type must be checked
        // before any counter is touched, or the zeros below would not hold.
        var error = Assert.Throws<InvalidOperationException>(() => f.Open());
        Assert.Equal("View Rewards Invalid level type 5", error.Message);
        Assert.Equal(0, RewardsFixture.Data.LevelsPlayed);
        Assert.Equal(0, RewardsFixture.Data.Crowns);
        Assert.False(DataStore.HasKey(DataKeys.MoveToNextNode));
    }

    [Fact]
    public void The_pot_is_heard_counting_up_and_the_crowns_flying_in()
    {
        // Installed after the fixture has built the scene. The finally block takes it out again
        // even when an assertion fails, so the recorder does not stay in place for other tests.
        var audio = Dunefall.Tests.Sound.RecordingAudioBackend.Install();
        try
        {
            f.Finish(stars: 3, soda: 100);
            var rewards = f.Open();
            f.RunToContinue(rewards);
            // The tally's ticks share one sound and differ in pitch, so their pitches in playing
            // order show whether the count is heard climbing.
            var ticks = audio.History.Where(p => p.Name == Dunefall.Sound.Sfx.CoinPickup).Select(p => p.Options.Pitch).ToList();
            // a count that leaps in one frame skips a tick; the run still climbs from the first to the last
            Assert.InRange(ticks.Count, 4, StateRewards.TallyTicks + 1);
            Assert.True(ticks[^1] > ticks[0] + 0.3f, "the ticks climb: " + string.Join(", ", ticks));
            Assert.Contains(audio.History, p => p.Name == Dunefall.Sound.Sfx.CollectBurst);
        }
        finally
        {
            Dunefall.Tests.Sound.RecordingAudioBackend.Uninstall();
        }
    }

    [Fact]
    public void The_back_key_does_not_leave_the_rewards()
    {
        f.Finish(stars: 1, soda: 10);
        var rewards = f.Open();
        f.Host.PressKey(Key.Escape);
        // Gives the key press frames to be read and any change of state time to happen; a check
        // made at once would pass without proving anything.
        f.Host.Step(2);
        Assert.Same(rewards, f.Controller.ActiveState);
    }
}
