using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;
using static Dunefall.Objects.SceneryHelpers;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>
/// A car soda sets on fire: it burns, explodes and is gone in destroy mode; in rescue mode it burns in place
/// from the start and the first soda puts it out.
/// </summary>
public class CarObject : Component, ICollisionEnter2D
{
    public const string CarOnFire = "CarOnFire";
    public const float SodaDamage = 0.5f;

    public SceneObject? OnFireEffect;
    public SceneObject? ExplosionEffect;
    public float explosionDelay = 2.5f;
    /// <summary>The visible car.</summary>
    public SceneObject? carBody;
    public Rigidbody2D? body;
    /// <summary>0 idle, 1 burning, 2 exploded or saved, 3 gone.</summary>
    public int state;
    public float explosionTimer;

    [NonSerialized] private readonly GameEventChannel channel = new();

    /// <summary>Object-local listeners (the walker carrying the car); the sender is this car.</summary>
    public event EventHandler<GameEvent>? OnEvent
    {
        add => channel.Add(value);
        remove => channel.Remove(value);
    }

    public void FireEvent(GameEvent e) => channel.Fire(this, e);

    protected override void Start()
    {
        if (!IsRescueMode) return;
        Show(OnFireEffect, true);
        if (body is not null) body.BodyType = RigidbodyType2D.Kinematic;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.IsDrop(DropMaterial.Oil)) return;
        if (!IsRescueMode && body is not null && body.BodyType != RigidbodyType2D.Dynamic)
            body.BodyType = RigidbodyType2D.Dynamic;
        DealDamage(SodaDamage);
    }

    public void DealDamage(float damage)
    {
        if (state != 0) return;
        state = 1;
        // A bomb (a full hit) blows the car up at once; soda lets it burn first.
        explosionTimer = damage == 1f ? 0f : explosionDelay;
        if (!IsRescueMode)
        {
            Show(OnFireEffect, true);
            Sfx.Play(Sfx.BuildingFire, Transform.Position, 0.7f, 1.3f);
        }
        else
        {
            StopParticles(OnFireEffect);
            DisableColliders(SceneObject);
        }
        FireEvent(new GameEvent(CarOnFire));
    }

    protected override void Update()
    {
        // A car burns from the start in rescue mode; its flames are heard until the first drop puts them out.
        if (state == 0 && IsRescueMode) Sfx.Hold(Sfx.FireCrackle, this, 0.6f, Transform.Position);
        if (state == 1)
        {
            if (IsRescueMode)
            {
                state = 2;
                GetComponent<DestructibleObject>()?.OnDestruction();
                return;
            }
            explosionTimer -= Time.DeltaTime;
            if (explosionTimer >= 0) return;
            GetComponent<DestructibleObject>()?.OnDestruction();
            state = 2;
            Show(OnFireEffect, false);
            Show(ExplosionEffect, true);
            Show(carBody, false);
            DisableColliders(SceneObject);
            explosionTimer = explosionDelay;
        }
        else if (state == 2 && !IsRescueMode)
        {
            explosionTimer -= Time.DeltaTime;
            if (explosionTimer >= 0) return;
            state = 3;
            SceneObject.SetActive(false);
        }
    }
}
