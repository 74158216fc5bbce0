/*
 * Checks missions, which compare a player counter with a target, along with the shipped mission
 * list and the loader for number suffixes. The fixture supplies a fresh store and player data, and
 * the tests set counters on `Data` before they build a mission, because a mission reads its
 * counter at construction and again only on `Update`. A mission's id is built from its kind and
 * target, and the claimed flag is stored under that id, so ids must be unique within a catalogue.
 */
using Dunefall.Data;
using Dunefall.Engine.Resources;
using Dunefall.Services;

namespace Dunefall.Tests.Data;

public sealed class MissionTests : PlayerDataFixture
{
    public MissionTests()
    {
        // The base constructor has already installed the fresh store, so the language goes there.
        // Dropping the shared translations makes the next use load them again, and language 0
        // gives the English titles asserted below.
        Translations.SetInstance(null);
        DataStore.SetInt("language", 0);
    }

    public override void Dispose()
    {
        Translations.SetInstance(null);
        base.Dispose();
    }

    [Theory]
    [InlineData(10, 20, 15, 0.5f, false)]
    [InlineData(10, 20, 25, 1f, true)]
    [InlineData(10, 20, 20, 1f, true)]
    [InlineData(10, 20, 4, 0f, false)]
    [InlineData(0, 3, 1, 1f / 3, false)]
    public void Progress_runs_from_the_start_value_to_the_target(int from, int to, int done, float progress, bool completed)
    {
        // Progress is (done - from) / (to - from), held between 0 and 1. With 10 to 20, 15 gives
        // 0.5, 25 would give 1.5 and becomes 1, and 4 would give -0.6 and becomes 0.
        Data.CookiesCollected = done;
        var mission = new CollectCookiesMission(from, to, 100);
        Assert.Equal(progress, mission.Progress, 5);
        Assert.Equal(completed, mission.IsCompleted);
    }

    [Fact]
    public void A_target_at_its_start_shows_done_or_not_never_a_broken_bar()
    {
        Data.Crowns = 5;
        // Equal start and target would make the formula divide by zero, so the result depends only
        // on whether the target is reached: 5 crowns meet 5 and give 1, but fall short of 8 and
        // give 0.
        Assert.Equal(1f, new EarnCrownsMission(5, 5, 1).Progress);
        Assert.Equal(0f, new EarnCrownsMission(8, 8, 1).Progress);
    }

    [Fact]
    public void Each_kind_reads_its_counter_at_construction_and_on_update()
    {
        Data.LevelsCompleted = 1;
        Data.Crowns = 7;
        var play = new PlayLevelsMission(0, 2, 500);
        var crowns = new EarnCrownsMission(0, 20, 100);
        var social = new ConnectToFBMission(300);
        Assert.Equal((1, 7, 0), (play.CompletedAmount, crowns.CompletedAmount, social.CompletedAmount));
        Data.LevelsCompleted = 2;
        // The counter is already 2, but the mission still holds the 1 it read at construction
        // until `Update` is called.
        Assert.False(play.IsCompleted);
        play.Update();
        social.Update();
        Assert.True(play.IsCompleted);
        Assert.False(social.IsCompleted);
        Assert.Equal((MissionType.PlayLevels, 0, 2, 500), (play.Type, play.FromValue, play.CompletedTarget, play.RewardAmount));
        Assert.Equal((MissionType.ConnectToFB, 0, 1, 300), (social.Type, social.FromValue, social.CompletedTarget, social.RewardAmount));
    }

    [Fact]
    public void Ids_titles_and_the_claimed_flag()
    {
        var play = new PlayLevelsMission(0, 2, 500);
        // The target is part of the id for the three counting kinds, while the Facebook mission
        // has a fixed id and so can appear only once in a catalogue.
        Assert.Equal(("playmission2", "collectcookies50", "earncrowns20", "connecttofb"),
            (play.Id, new CollectCookiesMission(0, 50, 1).Id, new EarnCrownsMission(0, 20, 1).Id, ConnectToFBMission.GetId()));
        Assert.Equal(PlayLevelsMission.GetId(2), play.Id);
        Assert.Equal("Complete 2 levels", play.Title);
        Assert.Equal("Collect 50 cookies", new CollectCookiesMission(0, 50, 1).Title);
        Assert.Equal("Connect to Facebook", new ConnectToFBMission(1).Title);

        Assert.False(play.IsClaimed);
        play.IsClaimed = true;
        Assert.Equal(1, Storage.GetInt("claimed-playmission2", -1));
        Assert.True(Mission.GetIsClaimed("playmission2"));
        // Start value and reward are not part of the id, so this different mission with target 2
        // shares the flag claimed above. Changing a shipped target would give the mission a new,
        // unclaimed id.
        Assert.True(new PlayLevelsMission(1, 2, 9).IsClaimed);
        Assert.False(Mission.GetIsClaimed("playmission3"));
    }

    [Fact]
    public void The_shipped_missions_start_with_the_two_level_mission_the_tutorial_waits_for()
    {
        var missions = MissionCatalogue.LoadShipped().Create();
        // The tutorial depends on this id, so reordering the shipped list or changing the first
        // target breaks it.
        Assert.Equal("playmission2", missions[0].Id);
        Assert.All(missions, m => Assert.True(m.CompletedTarget > m.FromValue && m.RewardAmount > 0));
        Assert.Equal(missions.Count, missions.Select(m => m.Id).Distinct().Count());
    }

    [Theory]
    [InlineData(0, 5, 5, 10, "Missions[0].To (5) must be above From (5)")]
    [InlineData(9, 0, 5, 10, "Missions[0].Type 9 is not a mission type")]
    [InlineData(1, 0, 5, -1, "Missions[0].Reward is negative")]
    public void A_bad_mission_entry_is_refused_by_place(int type, int from, int to, int reward, string message)
    {
        var catalogue = new MissionCatalogue { Missions = { new MissionEntry { Type = (MissionType)type, From = from, To = to, Reward = reward } } };
        Assert.Equal("missions.json: " + message, Assert.Throws<InvalidDataException>(() => catalogue.Check("missions.json")).Message);
        // The two entries differ in their start value but both become `earncrowns5`, so they would
        // share one claimed flag. The error names the second of the pair, by its index.
        var twice = new MissionCatalogue { Missions = { new() { Type = MissionType.EarnCrowns, To = 5 }, new() { Type = MissionType.EarnCrowns, From = 2, To = 5 } } };
        Assert.Equal("m: Missions[1] repeats mission earncrowns5", Assert.Throws<InvalidDataException>(() => twice.Check("m")).Message);
    }

    [Fact]
    public void Suffix_names_start_at_ten_thousand_and_climb_three_powers_a_line()
    {
        var items = Util.LoadCurrencyData("texts/numbersuffixes.txt");
        // Line i of the file names the power 4 + 3i, so the first line stands for 10^4 and the
        // second for 10^7. Inserting or removing a line shifts every name after it.
        Assert.Equal((4, 1e4, "K"), (items[0].KeyVal, items[0].ExpVal, items[0].CurrencyName));
        Assert.Equal((7, 1e7, "M"), (items[1].KeyVal, items[1].ExpVal, items[1].CurrencyName));
        Assert.Equal("", items[^1].CurrencyName); // the file's closing line feed
        // The loader returns its list and leaves the shared `CurrencyArray` as it was.
        Assert.Empty(Util.CurrencyArray);

        var root = Directory.CreateTempSubdirectory("suffixes");
        var previous = ContentResources.ContentRoot;
        try
        {
            // Windows line ends and padded names check that both are stripped. The 150 lines go
            // past what a double can hold: index 101 gives 4 + 303 = 307, the next would be 310,
            // so loading stops after 102 entries.
            File.WriteAllText(Path.Combine(root.FullName, "many.txt"), string.Join("\r\n", Enumerable.Range(0, 150).Select(i => " n" + i + " ")));
            ContentResources.ContentRoot = root.FullName;
            var many = Util.LoadCurrencyData("many.txt");
            Assert.Equal(102, many.Count); // 10^307 is the last power a double holds
            Assert.Equal((307, 1e307, "n101"), (many[^1].KeyVal, many[^1].ExpVal, many[^1].CurrencyName));
        }
        finally
        {
            // The content root is static and must point back at the shipped content before the
            // temporary folder is deleted.
            ContentResources.ContentRoot = previous;
            root.Delete(true);
        }
    }
}
