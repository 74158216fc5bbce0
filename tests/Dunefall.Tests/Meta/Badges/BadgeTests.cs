/*
 * Checks the small markers of the meta screens: the notification badge and the leaderboard row.
 * The badge tests bind a NotificationIcon to a source component, change that source and step the
 * headless host, since the badge catches up as frames run. The ranking test needs no frames,
 * because Initialize fills the row at once.
 */
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Meta.Badges;

namespace Dunefall.Tests.Meta.Badges;

public sealed class BadgeTests
{
    private readonly HeadlessHost host = new(frameTime: 0.05f);

    /// <summary>
    /// A source whose count the test sets directly; the badge reads it through IHasNotifications.
    /// </summary>
    private sealed class Pending : Component, IHasNotifications
    {
        public int Count;
        public int Notifications => Count;
    }

    /// <summary>
    /// Lacks IHasNotifications on purpose, to drive the badge's error path.
    /// </summary>
    private sealed class Plain : Component { }

    /// <summary>
    /// Assigns the source, text, image and number mode before calling Bind, so the badge is
    /// complete when it binds. Returns the parts that the tests look at.
    /// </summary>
    private static (NotificationIcon badge, Text text, Image image) Badge(Component source, bool showNumber)
    {
        var o = new SceneObject("Badge");
        var text = new SceneObject("Count", o.Transform).AddComponent<Text>();
        var image = new SceneObject("Image", o.Transform).AddComponent<Image>();
        var badge = o.AddComponent<NotificationIcon>();
        badge.Source = source;
        badge.CountText = text;
        badge.Image = image;
        badge.ShowNumber = showNumber;
        badge.Bind();
        return (badge, text, image);
    }

    [Fact]
    public void A_badge_shows_the_count_or_a_mark_and_hides_in_the_frame_the_count_drops_to_zero()
    {
        var source = new SceneObject("Shop").AddComponent<Pending>();
        // Two badges share one source and differ only in ShowNumber, so a count of 5 reads "5" on
        // one and "!" on the other.
        var (_, text, image) = Badge(source, showNumber: true);
        var (_, markText, _) = Badge(source, showNumber: false);
        host.Step();
        Assert.False(text.SceneObject.ActiveSelf || image.SceneObject.ActiveSelf);

        source.Count = 5;
        host.Step();
        Assert.True(text.SceneObject.ActiveSelf && image.SceneObject.ActiveSelf);
        Assert.Equal("5", text.Value);
        Assert.Equal("!", markText.Value);

        source.Count = 0;
        host.Step();
        Assert.False(text.SceneObject.ActiveSelf || image.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_badge_on_a_source_without_a_count_reports_it_once_and_stays_hidden()
    {
        using var log = new CaptureLogSink();
        var source = new SceneObject("Plain Screen").AddComponent<Plain>();
        var (_, text, image) = Badge(source, showNumber: true);
        // Three frames, so that an error repeated per frame would appear more than once and fail
        // Assert.Single.
        host.Step(3);
        Assert.Single(log.Messages(LogLevel.Error), "State Plain Screen has no notifications");
        Assert.False(text.SceneObject.ActiveSelf || image.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Ranks 1 to 3 light the mark at rank - 1, and rank 17 falls to the last one, index 3. The
    /// player's own row reads "YOU" in place of the stored name "alice".
    /// </summary>
    [Theory]
    [InlineData(1, false, 0, "#1", "alice")]
    [InlineData(2, false, 1, "#2", "alice")]
    [InlineData(3, true, 2, "#3", "YOU")]
    [InlineData(17, true, 3, "#17", "YOU")]
    public void A_ranking_row_marks_its_place_and_the_players_own_row(int rank, bool isPlayer, int mark, string rankText, string name)
    {
        var row = new SceneObject("Row").AddComponent<RankingItem>();
        row.rankText = new SceneObject("Rank").AddComponent<Text>();
        row.nameText = new SceneObject("Name").AddComponent<Text>();
        row.scoreText = new SceneObject("Score").AddComponent<Text>();
        row.backgroundImagePlayer = new SceneObject("Mine").AddComponent<Image>();
        // The row expects its mark objects to be in place before Initialize switches them.
        for (var i = 0; i < 4; i++) row.rankObjects[i] = new SceneObject("Mark " + i);

        row.Initialize(new LeaderboardScore(rank, "1,234", "alice"), isPlayer);
        Assert.Equal(rankText, row.rankText.Value);
        Assert.Equal(name, row.nameText.Value);
        Assert.Equal("1,234", row.scoreText.Value);
        Assert.Equal(isPlayer, row.backgroundImagePlayer.SceneObject.ActiveSelf);
        // Compares the whole sequence, so exactly one of the four marks may be active.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == mark), row.rankObjects.Select(o => o!.ActiveSelf));
    }
}
