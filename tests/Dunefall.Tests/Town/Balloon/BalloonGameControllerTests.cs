/*
 * Checks how many balloon levels are on offer and how the town button reacts to that number. The
 * count is tested as a plain calculation, then through a controller in a headless scene that reads
 * its inputs from saved data. Storage is a global, so it is replaced before each test and again
 * afterwards.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Meta;
using Dunefall.Town.Balloon;

namespace Dunefall.Tests.Town.Balloon;

public sealed class BalloonGameControllerTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.05f);
    private readonly MemoryStorage storage = new();

    public BalloonGameControllerTests() => KeyValueStorage.Current = storage;

    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    /// <summary>
    /// The count is completed / 10 in whole numbers, minus those flown, held between 0 and 10000.
    /// With 25 completed and 2 flown, 2 - 2 = 0; with 30 it is 1. Two million would give 200000 and
    /// is capped.
    /// </summary>
    [Theory]
    [InlineData(false, 50, 0, 0)]
    [InlineData(true, 9, 0, 0)]
    [InlineData(true, 10, 0, 1)]
    [InlineData(true, 25, 0, 2)]
    [InlineData(true, 25, 2, 0)]
    [InlineData(true, 30, 2, 1)]
    [InlineData(true, 2_000_000, 0, 10000)]
    public void One_balloon_level_waits_for_every_ten_levels_beyond_those_flown_once_the_coffee_shop_stands(bool built, int completed, int flown, int expected)
        => Assert.Equal(expected, BalloonGameController.GetAvailableLevelCount(built, completed, flown));

    [Fact]
    public void The_test_line_names_the_inputs_and_the_count()
    {
        using var log = new CaptureLogSink();
        var controller = new SceneObject("Balloon").AddComponent<BalloonGameController>();
        Assert.Equal(2, controller.Test(true, 25, 0));
        Assert.True(log.Contains("built True, main levels completed 25, balloonLevelsCompleted 0. available balloon levels 2"));
    }

    private (BalloonGameController controller, RectTransform button, BaseController manager) Build()
    {
        var manager = new SceneObject("Root").AddComponent<BaseController>();
        var button = RectTransform.Create("Balloon Button");
        button.AnchoredPosition = new System.Numerics.Vector2(BalloonGameController.ShownX, 300);
        var controller = button.SceneObject.AddComponent<BalloonGameController>();
        controller.buttonTransform = button;
        return (controller, button, manager);
    }

    [Fact]
    public void The_button_hides_while_none_waits_and_slides_back_once_one_does()
    {
        var (controller, button, _) = Build();
        host.Step();
        Assert.Equal(0, controller.Notifications);
        // One step is enough to hide the button completely, so hiding is a jump and only the
        // return is a slide.
        Assert.Equal(BalloonGameController.HiddenX, button.AnchoredPosition.X);
        Assert.Equal(300, button.AnchoredPosition.Y);

        // Level 0 already counts as built, so 20 completed levels give 20 / 10 = 2 waiting.
        DataStore.SetInt(DataKeys.BuildingLevel("coffeeshop"), 0);
        GameDataManager.Instance.LevelsCompleted = 20;
        controller.Refresh();
        Assert.Equal(2, controller.Notifications);
        // The extra 0.1 s is two frames of 0.05 s, which lets the slide reach its exact end.
        host.RunSeconds(BalloonGameController.SlideTime + 0.1f);
        Assert.Equal(BalloonGameController.ShownX, button.AnchoredPosition.X);
    }
}
