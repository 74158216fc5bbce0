/*
 * Builds the demo scene in a headless host, steps a few frames, and checks that each kind of
 * drawable is registered and that a tap on the button reaches its label, counter and particles.
 * The order matters: the drawables and the button's place are read only after the frames have run.
 */
using System.Numerics;
using Dunefall.Desktop;
using Dunefall.Desktop.Demo;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;

namespace Dunefall.Desktop.Tests;

public class DemoSceneTests
{
    [Fact]
    public void Demo_has_every_kind_of_drawing_and_its_button_answers_a_click()
    {
        var host = new HeadlessHost();
        // Lets an exception thrown inside the scene fail the test instead of passing unnoticed.
        host.Scene.RethrowExceptions = true;
        DemoScene.Build(DesktopOptions.Parse(Array.Empty<string>()));
        host.Step(5);

        var registry = RenderRegistry.Active;
        Assert.NotNull(Camera.Main);
        Assert.Equal(4.5f, Camera.Main!.HalfWidth, 3); // nine units across the portrait view
        Assert.NotEmpty(registry.Meshes);
        Assert.NotEmpty(registry.Sprites);
        Assert.NotEmpty(registry.Texts);
        Assert.NotEmpty(registry.Particles);
        Assert.All(registry.Meshes, m => m.Mesh!.Validate());

        var button = host.Scene.FindObjectOfType<DemoButton>()!;
        var label = button.Label!;
        Assert.Equal("Press me", label.Value);
        var centre = ((RectTransform)button.Transform).ScreenRect.Center;
        host.Tap(centre);
        Assert.Equal("Pressed once", label.Value);
        Assert.Equal("Drops home: 1 / 6", button.Counter!.Value);
        Assert.True(button.Burst!.ParticleCount > 0);

        host.Tap(new Vector2(centre.X, centre.Y + 300)); // above the button: nothing
        // Still one press: the second tap landed 300 away from the centre and missed.
        Assert.Equal(1, button.Presses);
    }
}
