using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>Moves each drop or gem that enters it to one of its exits, the exits taken in turn.</summary>
public class TeleportIn : Component, ITriggerEnter2D
{
    public Transform[] teleportOuts = Array.Empty<Transform>();
    /// <summary>How many bodies went through; never reset, so the turn carries on for the whole level.</summary>
    public int currentOutIndex;

    public void OnTriggerEnter2D(Collider2D other)
    {
        Component? carried = Bodies.Carried<Ball>(other);
        carried ??= Bodies.Carried<Gem>(other);
        if (carried is null) return;
        var exit = teleportOuts[currentOutIndex % teleportOuts.Length];
        currentOutIndex++;
        var obj = carried.SceneObject;
        obj.SetActive(false);
        obj.Transform.Position = exit.Position;
        obj.SetActive(true);
        Sfx.Play(Sfx.TeleportWarp, exit.Position);
    }
}
