using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Tweening;
using Dunefall.Gameplay;
using Dunefall.Terrain;
using static Dunefall.Gameplay.Game.Events;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>
/// A bomb that soda sets off: after its fuse it digs its crater, breaks props in reach, brings down buildings,
/// cars and trees, frees gems and removes boulders. It explodes once.
/// </summary>
public class Bomb : LevelObjectBase, ITriggerEnter2D
{
    public const string MineExplode = "MineExplode";
    public const string BoulderLog = "TODO Breakable effect";
    public const float MarkerPulseScale = 1.25f;
    public const float MarkerPulseTime = 0.3f;

    /// <summary>Fuse length in seconds.</summary>
    public float time = 1f;
    /// <summary>The crater, normally a manual dig shape.</summary>
    public DigShape? digShape;
    public SceneObject? explosionEffect;
    /// <summary>Time left on the fuse.</summary>
    public float timer;
    public bool activated;
    /// <summary>Reach of the blast in world units.</summary>
    public float radius = 1f;
    /// <summary>Push given to freed gems.</summary>
    public float force = 1f;
    /// <summary>Pulses while the fuse burns.</summary>
    public Transform? activatedSprite;
    public string audioItem = "";

    [NonSerialized] private bool exploded;
    [NonSerialized] private int litInFrame = -1;

    public bool Exploded => exploded;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!activated && !exploded && other.IsDrop(DropMaterial.Oil)) Activate();
    }

    public void Activate()
    {
        if (exploded) return;
        activated = true;
        timer = time;
        // Lit in the physics step, the fuse already burns in this frame's updates.
        litInFrame = Time.InFixedStep ? -1 : Time.FrameCount;
        if (activatedSprite is not null && activatedSprite)
        {
            activatedSprite.SceneObject.SetActive(true);
            activatedSprite.ScaleTo(MarkerPulseScale, MarkerPulseTime).SetLoops(-1);
        }
    }

    public float GetRadius() => radius;

    internal void SetTimer(float interval) => time = interval;

    protected override void Update()
    {
        if (!activated || exploded) return;
        // A fuse lit during this frame's updates starts burning next frame, whatever the update order.
        if (litInFrame == Time.FrameCount) return;
        timer -= Time.DeltaTime;
        Sfx.Hold(Sfx.BombFuse, this, 1f, Transform.Position);
        if (timer < 0) Explode();
    }

    /// <summary>The blast, in a fixed order: announce, dig, break, damage, then push what lies in reach.</summary>
    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        activated = false;
        var at = Transform.Position;
        var at2 = new Vector2(at.X, at.Y);

        FireGameEvent(new GameEvent(MineExplode, "position", at, "effect", explosionEffect));

        if (digShape is not null && digShape) digShape.Dig();

        foreach (var breakable in Breakables())
        {
            if (!breakable) continue;
            if (Distance2D(breakable.Transform.Position, at2) < radius) breakable.Break();
        }

        foreach (var destructible in Destructibles())
        {
            // Objects hidden for the world or the game mode are out of play and earn nothing.
            if (!destructible || !destructible.SceneObject.ActiveInHierarchy) continue;
            if (Distance2D(destructible.Transform.Position, at2) > radius) continue;
            destructible.GetComponent<BuildingObject>()?.DealDamage(1);
            destructible.GetComponent<TreeObject>()?.DealDamage(1);
            destructible.GetComponent<CarObject>()?.DealDamage(1);
        }

        PushBodiesInReach(at2);

        if (activatedSprite is not null && activatedSprite) activatedSprite.KillTweens();
        SceneObject.SetActive(false);
    }

    private void PushBodiesInReach(Vector2 at)
    {
        var seen = new HashSet<Rigidbody2D>();
        foreach (var collider in Physics2D.OverlapCircleAll(at, radius))
        {
            var body = collider.AttachedRigidbody;
            if (body is null || !body || !seen.Add(body)) continue;
            var gem = Bodies.Carried<Gem>(collider);
            if (gem is not null)
            {
                gem.FreeGem(null);
                body.AddForceAtPosition(new Vector2(-force, -force), at);
            }
            var boulder = Bodies.Carried<Boulder>(collider);
            if (boulder is not null)
            {
                Log.Info(BoulderLog, boulder);
                boulder.SceneObject.SetActive(false);
            }
        }
    }

    private static float Distance2D(Vector3 p, Vector2 at) => Vector2.Distance(new Vector2(p.X, p.Y), at);

    // The level's lists once it has initialized; before that (or without a level) what lies in the level's tree.
    private IEnumerable<BreakableObject> Breakables() =>
        Game?.Level?.Breakables ?? (IEnumerable<BreakableObject>)LevelRoot().GetComponentsInChildren<BreakableObject>();

    private IEnumerable<DestructibleObject> Destructibles() =>
        Game?.Level?.Destructibles ?? (IEnumerable<DestructibleObject>)LevelRoot().GetComponentsInChildren<DestructibleObject>();

    private SceneObject LevelRoot()
    {
        if (Game?.Level is { } level && level) return level.SceneObject;
        return GetComponentInParent<Level>()?.SceneObject ?? Transform.Root.SceneObject;
    }
}
