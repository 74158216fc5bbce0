using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects;

public class ButtonTests
{
    private static TriggerButton Button(ObjectFixture f)
    {
        var button = f.TriggerArea<TriggerButton>("Button", Vector2.Zero, new Vector2(1, 0.4f));
        button.buttonMesh = new SceneObject("Cap", button.Transform).Transform;
        button.buttonDown = new SceneObject("Down", button.Transform);
        button.buttonUp = new SceneObject("Up", button.Transform);
        button.Initialize(f.Game);
        return button;
    }

    private static void MoveTo(Ball drop, Vector2 at) => drop.GetComponent<Rigidbody2D>()!.Position = at;

    [Fact]
    public void Button_follows_the_bodies_inside_its_area_through_the_physics()
    {
        using var f = new ObjectFixture();
        var button = Button(f);
        Assert.False(button.IsPushed);
        Assert.Equal(TriggerButton.CapUp, button.buttonMesh!.LocalPosition);
        Assert.True(button.buttonUp!.ActiveSelf);

        var a = f.Drop(DropMaterial.Oil, new Vector2(-0.2f, 0));
        var b = f.Drop(DropMaterial.Water, new Vector2(0.2f, 0));
        f.Host.Step(3);
        Assert.Equal(2, button.collidingOilDrops);
        Assert.True(button.IsPushed);
        Assert.Equal(TriggerButton.CapDown, button.buttonMesh.LocalPosition);
        Assert.True(button.buttonDown!.ActiveSelf);
        Assert.False(button.buttonUp.ActiveSelf);

        MoveTo(a, new Vector2(5, 5));
        f.Host.Step(3);
        Assert.Equal(1, button.collidingOilDrops);
        Assert.True(button.IsPushed);

        // a drop that reacts inside is deactivated there; it must not keep the button down
        b.SceneObject.SetActive(false);
        f.Host.Step(3);
        Assert.Equal(0, button.collidingOilDrops);
        Assert.False(button.IsPushed);
        Assert.Equal(TriggerButton.CapUp, button.buttonMesh.LocalPosition);
        Assert.False(button.buttonDown.ActiveSelf);
        Assert.True(button.buttonUp.ActiveSelf);
    }

    [Fact]
    public void Manual_button_pushes_while_held_and_lifting_releases_even_with_a_drop_on_it()
    {
        using var f = new ObjectFixture();
        var button = Button(f);
        var manual = new SceneObject("Manual", f.Level.Transform).AddComponent<ManualButton>();
        manual.trigger = button;

        manual.OnTouchDown(Vector3.Zero);
        Assert.True(manual.IsActive);
        Assert.True(button.IsPushed);

        f.Drop(DropMaterial.Oil, Vector2.Zero);
        f.Host.Step(3);
        Assert.True(button.IsPushed);

        manual.OnTouchUp(Vector3.Zero);
        Assert.False(manual.IsActive);
        Assert.False(button.IsPushed);
        Assert.Equal(0, button.collidingOilDrops);
    }
}
