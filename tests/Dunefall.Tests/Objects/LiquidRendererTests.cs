/*
 * Checks how the game mode chooses the colour of the soda, how LiquidRenderer falls back when no
 * material fits, and how the goal basin follows the choice. SetMaterialForMode picks an entry from
 * a list, LookOf turns it into a drawing look, and GoalGlass swaps its basin sprite on a later
 * host step.
 */
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects;

public class LiquidRendererTests
{
    private static readonly Material Rescue = new("Rescue") { Color = Color.FromHex("#3366FF") };
    private static readonly Material Destroy = new("Destroy") { Color = Color.FromHex("#FF3300") };

    [Theory]
    [InlineData(0, "Rescue")]
    [InlineData(1, "Destroy")]
    [InlineData(2, "Destroy")] // any mode but rescue plays as destroy
    [InlineData(-1, "Destroy")]
    public void The_game_mode_picks_the_soda_material_and_only_soda_changes_colour(int mode, string expected)
    {
        _ = new HeadlessHost();
        var r = new SceneObject("Level").AddComponent<LiquidRenderer>();
        // Mode 0 takes entry 0 and the other modes tested take entry 1, so 2 and -1 both give
        // Destroy without indexing outside the list.
        r.SetMaterialForMode(new Material?[] { Rescue, Destroy }, mode);

        Assert.Equal(expected, r.Material!.Name);
        Assert.Equal(r.Material.Color, r.LookOf(DropMaterial.Oil).Fill);
        // The material supplies the fill colour alone; the kind of look stays that of standard
        // soda.
        Assert.Equal(LiquidLooks.Soda.Kind, r.LookOf(DropMaterial.Oil).Kind);
        Assert.Equal(LiquidLooks.Water, r.LookOf(DropMaterial.Water));
    }

    [Fact]
    public void A_list_without_the_modes_entry_keeps_the_standard_soda_look_and_says_so()
    {
        var host = new HeadlessHost();
        using var log = new CaptureLogSink();
        {
            var r = new SceneObject("Level").AddComponent<LiquidRenderer>();
            // Set first so that the null below shows the failed lookup clearing an earlier
            // material, not merely leaving it unset.
            r.SetMaterial(Destroy);
            r.SetMaterialForMode(new Material?[] { Rescue }, 1);
            Assert.Null(r.Material);
            Assert.Equal(LiquidLooks.Soda, r.LookOf(DropMaterial.Oil));
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("no liquid material for game mode 1 (entry 1 of 1)"));
            Assert.Same(r, LiquidRenderer.For(host.Scene));
            // For skips a disabled renderer, so callers must be ready for null.
            r.Enabled = false;
            Assert.Null(LiquidRenderer.For(host.Scene));
        }
    }

    [Fact]
    public void The_goal_basin_holds_soda_of_the_mode_chosen_after_the_level_was_built()
    {
        var host = new HeadlessHost();
        var r = new SceneObject("Level").AddComponent<LiquidRenderer>();
        var look = new SceneObject("Frame").AddComponent<SpriteRenderer>();
        look.Sprite = GoalPictures.Basin;
        look.SceneObject.AddComponent<GoalGlass>().Look = look;
        // With no material chosen yet the basin keeps its plain picture.
        host.Step();
        Assert.Same(GoalPictures.Basin, look.Sprite);

        r.SetMaterialForMode(new Material?[] { Rescue, Destroy }, 0);
        host.Step();
        var rescue = look.Sprite;
        Assert.NotSame(GoalPictures.Basin, rescue);
        // Reference equality matters here: asking again for the same look must return the existing
        // sprite, not a new picture.
        Assert.Same(rescue, GoalPictures.BasinFor(r.LookOf(DropMaterial.Oil))); // made once per colour

        // Clearing the material brings back the plain basin, so the swap works in both directions.
        r.SetMaterial(null);
        host.Step();
        Assert.Same(GoalPictures.Basin, look.Sprite);
    }
}
