/*
 * Drives the missions panel headlessly against a catalogue of three missions held in the test, so
 * the expectations do not move with the shipped list. A test sets the player's progress first and
 * then calls Open, which builds the panel on the shop fixture's canvas and steps the host once
 * before the rows are read. Claims go through the rows' own buttons, and their effect is read back
 * from the rows, the claim flags and the wallet.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Meta.Missions;
using Dunefall.Tests.Meta.Shops;

namespace Dunefall.Tests.Meta.Missions;

public sealed class MissionsTests : IDisposable
{
    private readonly ShopFixture f = new();
    private readonly UiController ui = new SceneObject("UiController").AddComponent<UiController>();

    // two level missions and a crown mission, whatever the shipped list holds
    private readonly MissionCatalogue catalogue = new()
    {
        Missions =
        {
            new MissionEntry { Type = MissionType.PlayLevels, From = 0, To = 2, Reward = 500 },
            new MissionEntry { Type = MissionType.PlayLevels, From = 2, To = 10, Reward = 1500 },
            new MissionEntry { Type = MissionType.EarnCrowns, From = 0, To = 20, Reward = 900 },
        },
    };

    public void Dispose() => f.Dispose();

    private StateMissions Open()
    {
        var panel = DialogTemplates.Open(MissionsBuilder.Template(ui, catalogue), f.Canvas, f.Manager);
        f.Host.Step();
        return panel;
    }

    private static MissionItemView Row(StateMissions panel, int i) => panel.ItemViews[i];

    [Fact]
    public void Rows_show_the_open_missions_with_progress_toward_the_target_their_title_names()
    {
        ShopFixture.Data.LevelsCompleted = 4;
        var panel = Open();
        Assert.Equal("Complete 2 levels", Row(panel, 0).titleText!.Value);
        // Four levels are done, but the shown count stops at the target: 2 / 2, not 4 / 2.
        Assert.Equal("2 / 2", Row(panel, 0).progressText!.Value);
        Assert.True(Row(panel, 0).EnabledButtonSprite!.SceneObject.ActiveSelf);
        // a mission counting from 2 to 10 with 4 levels done: it says 10, so it reads 4 of 10
        Assert.Equal("Complete 10 levels", Row(panel, 1).titleText!.Value);
        Assert.Equal("4 / 10", Row(panel, 1).progressText!.Value);
        // The fill is a share of the whole target, 4 / 10 = 0.4. Measured from the mission's From
        // it would be (4 - 2) / (10 - 2) = 0.25.
        Assert.Equal(0.4f, Row(panel, 1).progress!.progress!.SizeDelta.X / Row(panel, 1).progress!.maxWidth, 3);
        Assert.False(Row(panel, 1).EnabledButtonSprite!.SceneObject.ActiveSelf);
        Assert.Equal("900", Row(panel, 2).rewardText!.Value);
        Assert.False(Row(panel, 3).SceneObject.ActiveSelf); // more rows than missions
        Assert.Equal(1, panel.Notifications);
    }

    [Fact]
    public void A_claim_pays_once_even_when_the_panel_is_closed_at_once_and_an_unfinished_mission_pays_nothing()
    {
        ShopFixture.Data.LevelsCompleted = 2;
        ShopFixture.SetCoins(100);
        var panel = Open();
        // This mission stands at 2 of 10, so the click must change nothing. The two clicks on row
        // 0 that follow must count as one claim.
        Row(panel, 1).claimButtonControl!.Click();
        Row(panel, 0).claimButtonControl!.Click();
        Row(panel, 0).claimButtonControl!.Click();
        Assert.True(Mission.GetIsClaimed(PlayLevelsMission.GetId(2)));
        Assert.True(Row(panel, 0).claimedView!.ActiveSelf);
        Assert.False(Row(panel, 0).claimButton!.SceneObject.ActiveSelf);
        Assert.Equal(0, panel.Notifications);

        panel.OnCloseButtonClicked();
        f.Host.RunSeconds(2f);
        Assert.False(panel); // the copy is gone, the coins still arrive
        // The 100 coins set above plus the 500 reward once. A second payment would make it 1100.
        Assert.Equal(600, ShopFixture.Data.Wallet.GetCoins());

        // the claimed mission leaves the list at the next opening
        var again = Open();
        Assert.Equal("Complete 10 levels", Row(again, 0).titleText!.Value);
    }

    [Fact]
    public void A_covered_panel_takes_no_claims()
    {
        ShopFixture.Data.LevelsCompleted = 2;
        var panel = Open();
        // Progress and click match the claim that succeeds in the test above, so the cover is what
        // blocks it here.
        f.Cover();
        Row(panel, 0).claimButtonControl!.Click();
        Assert.False(Mission.GetIsClaimed(PlayLevelsMission.GetId(2)));
        Assert.Equal(1, panel.Notifications);
    }
}
