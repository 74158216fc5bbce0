/*
 * Checks how a trigger button, a touch-driven button and a drag handle respond to drops and
 * fingers. Button builds a fully wired button inside an ObjectFixture, and each test then changes
 * the scene, advances it with f.Host.Step and reads the state back. Drops reach the button through
 * stepped physics, whereas the touch handlers are called directly and their effect is read at
 * once.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects;

public class ButtonTests
{
    /// <summary>
    /// The cap and both pictures are assigned before Initialize runs, so the button can be checked
    /// in its raised state straight away. The area is centred on the origin and reaches 0.5 to each
    /// side.
    /// </summary>
    private static TriggerButton Button(ObjectFixture f)
    {
        var button = f.TriggerArea<TriggerButton>("Button", Vector2.Zero, new Vector2(1, 0.4f));
        button.buttonMesh = new SceneObject("Cap", button.Transform).Transform;
        button.buttonDown = new SceneObject("Down", button.Transform);
        button.buttonUp = new SceneObject("Up", button.Transform);
        button.Initialize(f.Game);
        return button;
    }

    /// <summary>
    /// Moves the rigidbody rather than the transform, so the next physics step works from the new
    /// place.
    /// </summary>
    private static void MoveTo(Ball drop, Vector2 at) => drop.GetComponent<Rigidbody2D>()!.Position = at;

    [Fact]
    public void Button_follows_the_bodies_inside_its_area_through_the_physics()
    {
        using var f = new ObjectFixture();
        var button = Button(f);
        Assert.False(button.IsPushed);
        Assert.Equal(TriggerButton.CapUp, button.buttonMesh!.LocalPosition);
        Assert.True(button.buttonUp!.ActiveSelf);

        // At x = -0.2 and 0.2 with radius 0.1, both drops lie wholly inside the area.
        var a = f.Drop(DropMaterial.Oil, new Vector2(-0.2f, 0));
        var b = f.Drop(DropMaterial.Water, new Vector2(0.2f, 0));
        f.Host.Step(3);
        // The count takes in drops of other materials too: one oil and one water drop give 2.
        Assert.Equal(2, button.collidingOilDrops);
        Assert.True(button.IsPushed);
        Assert.Equal(TriggerButton.CapDown, button.buttonMesh.LocalPosition);
        Assert.True(button.buttonDown!.ActiveSelf);
        Assert.False(button.buttonUp.ActiveSelf);

        // One drop leaves and one stays, so the count falls to 1 and the button must remain down.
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

        // The drop still rests at the origin, so the release has to override it: the count is
        // cleared to 0 with no step in between.
        manual.OnTouchUp(Vector3.Zero);
        Assert.False(manual.IsActive);
        Assert.False(button.IsPushed);
        Assert.Equal(0, button.collidingOilDrops);
    }

    [Fact]
    public void Drag_handle_moves_the_joint_target_by_the_finger_motion()
    {
        using var f = new ObjectFixture();
        var o = new SceneObject("Handle", f.Level.Transform);
        o.Transform.Position = new Vector3(1, 2, 0);
        var body = o.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        o.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var joint = o.AddComponent<TargetJoint2D>();
        var handle = o.AddComponent<DragHandle>();
        handle.targetJoint = joint;
        f.Host.Step();

        // The finger lands 0.1 off the centre on both axes, yet the target stays at (1, 2):
        // grabbing must not make the handle jump.
        handle.OnTouchDown(new Vector3(1.1f, 2.1f, 0));
        Assert.True(handle.IsActive);
        Assert.False(joint.AutoConfigureTarget);
        Assert.Equal(new Vector2(1, 2), joint.Target);

        // Only the finger's motion counts: +0.5 in x, then -1 in y, takes the target from (1, 2)
        // to (1.5, 1).
        handle.OnTouchMove(new Vector3(1.6f, 2.1f, 0));
        handle.OnTouchMove(new Vector3(1.6f, 1.1f, 0));
        Assert.Equal(1.5f, joint.Target.X, 4);
        Assert.Equal(1f, joint.Target.Y, 4);

        // The joint pulls the body over time, so it gets 60 frames of 0.02 s, and its position is
        // compared to one decimal only.
        f.Host.Step(60);
        Assert.Equal(1.5f, body.Position.X, 1);
        Assert.Equal(1f, body.Position.Y, 1);

        handle.OnTouchUp(new Vector3(1.6f, 1.1f, 0));
        Assert.False(handle.IsActive);
        Assert.Equal(1.5f, joint.Target.X, 4);
    }
}
