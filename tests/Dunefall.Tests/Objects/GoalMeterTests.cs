/*
 * Checks the goal meter's dial, label, star markers and canvas on a widget built by hand. Make
 * wires the parts the meter expects; Initialize then clears the display and places the markers,
 * UpdateFill sets dial and label, and ShowStar reveals stars with a punch animation. Only the
 * animation test runs the host, since the other results can be read straight after the call.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects;

public class GoalMeterTests
{
    private static (HeadlessHost host, GoalMeter meter) Make()
    {
        var host = new HeadlessHost(Time.FixedStep);
        // Lets an exception thrown inside a component fail the test.
        host.Scene.RethrowExceptions = true;
        var root = RectTransform.Create("Root").SceneObject;
        root.AddComponent<Canvas>();
        var widget = RectTransform.Create("Goal Meter", root.Transform).SceneObject;
        // The widget has a canvas of its own below the root's, which lets the hide test show that
        // only the inner one is switched.
        widget.AddComponent<Canvas>();
        var meter = widget.AddComponent<GoalMeter>();
        Image MakeImage(string name, Transform parent) => RectTransform.Create(name, parent).SceneObject.AddComponent<Image>();
        meter.fill = MakeImage("Fill", widget.Transform);
        meter.fill.Type = ImageType.Filled;
        meter.dropsLeftText = RectTransform.Create("Drops Left", widget.Transform).SceneObject.AddComponent<Text>();
        for (var i = 0; i < GoalMeter.StarCount; i++)
        {
            var marker = RectTransform.Create("Star" + i, widget.Transform);
            meter.stars[i] = marker;
            meter.disabledStars[i] = MakeImage("Disabled", marker);
            meter.collectedStars[i] = MakeImage("Collected", marker);
            // The odd tilt makes it visible that Initialize resets the rotation.
            meter.collectedStars[i]!.Transform.LocalEulerAngles = new Vector3(0, 0, 33);
        }
        return (host, meter);
    }

    [Fact]
    public void Initialize_empties_the_meter_and_turns_the_markers_to_the_star_limits()
    {
        var (_, meter) = Make();
        // Fills the meter and shows all stars first; on a fresh meter the checks for an empty one
        // would prove little.
        meter.UpdateFill(0.6f, 3);
        meter.ShowStar(3);
        var level = new SceneObject("Level").AddComponent<Level>();
        level.StarLimits = [0.3f, 0.5f, 0.75f];
        meter.Initialize(level);

        Assert.Equal(0f, meter.fill!.FillAmount);
        Assert.Equal("", meter.dropsLeftText!.Value);
        // A limit maps linearly onto the dial, from -15 degrees at 0 to 200 at 1. The limit 0.3
        // gives -15 + 64.5 = 49.5 degrees, and 0.5 gives 92.5.
        var expected = new[] { -15f + 215f * 0.3f, -15f + 215f * 0.5f, -15f + 215f * 0.75f };
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i], meter.stars[i]!.LocalEulerAngles.Z, 3);
            Assert.False(meter.collectedStars[i]!.Enabled);
            Assert.Equal(Quaternion.Identity, meter.collectedStars[i]!.Transform.LocalRotation);
        }
        // The limits must match the three stars in number; a shorter array is refused with both
        // counts in the message.
        var error = Assert.Throws<ArgumentException>(() => meter.Initialize(new[] { 0.3f }));
        Assert.Contains("3 star limits, got 1", error.Message);
    }

    /// <summary>
    /// The label depends on the drops left alone: with none left it reads 100% even though the fill
    /// here is 0.42.
    /// </summary>
    [Theory]
    [InlineData(0, "100%")]
    [InlineData(7, "7")]
    [InlineData(120, "120")]
    public void The_label_reads_the_drops_left_or_full_when_none_are(int left, string text)
    {
        var (_, meter) = Make();
        meter.UpdateFill(0.42f, left);
        Assert.Equal(text, meter.dropsLeftText!.Value);
        Assert.Equal(0.42f, meter.fill!.FillAmount);
    }

    [Fact]
    public void A_star_punches_once_when_it_first_appears()
    {
        var (host, meter) = Make();
        meter.Initialize(new[] { 0.3f, 0.5f, 0.75f });
        var first = meter.collectedStars[0]!.Transform;
        meter.ShowStar(1);
        Assert.True(meter.collectedStars[0]!.Enabled);
        Assert.False(meter.collectedStars[1]!.Enabled);
        Assert.True(first.IsTweening());
        host.RunSeconds(0.25f);
        Assert.True(first.LocalScale.X > 1.5f); // the single swing outwards, at its height midway
        // At 0.55 s the punch is over and must have left the scale at exactly one, or repeated
        // punches would add up.
        host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, first.LocalScale);

        // Asking for two stars covers the first one again, which is already enabled and so stays
        // still while the second punches.
        meter.ShowStar(2);
        Assert.False(first.IsTweening()); // already shown: no second punch
        Assert.True(meter.collectedStars[1]!.Transform.IsTweening());
    }

    [Fact]
    public void Show_and_hide_switch_the_widgets_own_canvas()
    {
        var (_, meter) = Make();
        var canvas = meter.GetComponent<Canvas>()!;
        meter.Hide();
        Assert.False(canvas.Enabled);
        Assert.True(meter.Transform.Parent!.SceneObject.GetComponent<Canvas>()!.Enabled);
        meter.Show();
        Assert.True(canvas.Enabled);
    }
}
