using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Gameplay;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>
/// A pressure button: pushed while anything lies in its trigger area (or while the finger holds its manual
/// button). Gates, flaps, launchers and manual emitters read <see cref="IsPushed"/>.
/// </summary>
public class TriggerButton : LevelObjectBase, ITriggerEnter2D, ITriggerExit2D
{
    public static readonly Vector3 CapDown = new(0, 0, -0.036f);
    public static readonly Vector3 CapUp = new(0, 0, -0.185f);

    /// <summary>Bodies inside the trigger area, or the value the manual button set.</summary>
    public int collidingOilDrops;
    public bool IsPushed;
    /// <summary>The moving cap.</summary>
    public Transform? buttonMesh;
    public SceneObject? buttonDown;
    public SceneObject? buttonUp;

    public override void Initialize(Game game)
    {
        base.Initialize(game);
        Refresh();
    }

    protected override void Start() => Refresh();

    /// <summary>Replaces the count; the finger's button sets 1 while held and 0 when lifted.</summary>
    public void ManualTrigger(int val)
    {
        collidingOilDrops = val;
        Refresh();
    }

    // No filter on the kind of body: a gem or a boulder pushes the button as well as a drop.
    public void OnTriggerEnter2D(Collider2D other)
    {
        collidingOilDrops++;
        Refresh();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        collidingOilDrops--;
        Refresh();
    }

    private void Refresh()
    {
        var was = IsPushed;
        IsPushed = collidingOilDrops > 0;
        if (IsPushed != was) Sfx.Play(IsPushed ? Sfx.ButtonPress : Sfx.ButtonRelease, Transform.Position);
        if (buttonDown is not null && buttonDown) buttonDown.SetActive(IsPushed);
        if (buttonUp is not null && buttonUp) buttonUp.SetActive(!IsPushed);
        if (buttonMesh is not null && buttonMesh) buttonMesh.LocalPosition = IsPushed ? CapDown : CapUp;
    }
}
