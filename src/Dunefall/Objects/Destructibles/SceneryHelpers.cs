using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>What scenery reads about the play: the game mode and the world, and a few shared switches.</summary>
internal static class SceneryHelpers
{
    public static bool IsRescueMode => MainController.IsRescueMode;

    public static int ActiveWorld => MainController.ActiveWorld;

    public static void Show(SceneObject? o, bool show)
    {
        if (o is not null && o) o.SetActive(show);
    }

    /// <summary>Stops every particle emitter under the object; live particles fade out.</summary>
    public static void StopParticles(SceneObject? o)
    {
        if (o is null || !o) return;
        foreach (var p in o.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) p.Stop();
    }

    public static void DisableColliders(SceneObject o)
    {
        foreach (var c in o.GetComponentsInChildren<Collider2D>(includeInactive: true)) c.Enabled = false;
    }
}
