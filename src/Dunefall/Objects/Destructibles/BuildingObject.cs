using System.Collections;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Tweening;
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;
using static Dunefall.Objects.SceneryHelpers;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>
/// A building that drops wear down while enough of them touch it. In destroy mode it catches fire at the first
/// damage and sinks away when its strength is gone; in rescue mode it burns from the start and the drops put the
/// fire out. Either way it reports once.
/// </summary>
public class BuildingObject : Component, ITriggerStay2D
{
    public const string BuildingOnFire = "BuildingOnFire";
    public const string BuildingDestroyed = "BuildingDestroyed";
    public const string ModelRoot = "ModelRoot";

    public SceneObject? buildingSlot;
    public SceneObject? buildingModel;
    public SceneObject? coinEffect;
    public SceneObject? fireEffect;
    public ParticleEmitter? fireParticles;
    /// <summary>0 standing, 1 done (destroyed or saved).</summary>
    public int state;
    public bool onFire;
    /// <summary>Remaining strength: 1 intact (or fully burning in rescue mode), 0 done.</summary>
    public float Damage = 1f;
    public float damagePerDropPerSec = 0.075f;
    /// <summary>Damage needs more touching drops than this.</summary>
    public int minDropsToDamage = 5;
    public int touchingDropCount;
    public int maxDropCount;
    /// <summary>Drops recorded in the trigger area, oldest first.</summary>
    [NonSerialized] public List<Collider2D> touching = new();

    [NonSerialized] private readonly GameEventChannel channel = new();

    /// <summary>Object-local listeners (the helicopter on the roof); the sender is this building.</summary>
    public event EventHandler<GameEvent>? OnEvent
    {
        add => channel.Add(value);
        remove => channel.Remove(value);
    }

    public void FireEvent(GameEvent e) => channel.Fire(this, e);

    protected override void Start()
    {
        if (IsRescueMode) Show(fireEffect, true);
        ShowWorldModel(SceneObject.Find(ModelRoot) ?? SceneObject.FindDeep(ModelRoot), ActiveWorld);
    }

    /// <summary>Of the model root's children only the one of the active world stays on.</summary>
    internal static void ShowWorldModel(SceneObject? root, int world)
    {
        if (root is null) return;
        int i = 0;
        foreach (var child in root.Children.ToArray()) child.SetActive(i++ == world);
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (state != 0 || !other.IsDrop(DropMaterial.Any) || touching.Contains(other)) return;
        touching.Add(other);
    }

    protected override void FixedUpdate()
    {
        if (state != 0) return;
        int n = touching.Count;
        maxDropCount = Math.Max(maxDropCount, n);
        touchingDropCount = n;
        // Flames crackle while it burns: once alight in destroy mode, from the start in rescue mode, where they
        // die down as the fire is put out and the water hisses on them meanwhile.
        if (onFire) Sfx.Hold(Sfx.FireCrackle, this, 0.8f, Transform.Position);
        else if (IsRescueMode)
        {
            Sfx.Hold(Sfx.FireCrackle, this, 0.8f * (0.35f + 0.65f * Math.Clamp(Damage, 0f, 1f)), Transform.Position);
            if (n > minDropsToDamage) Sfx.Hold(Sfx.FireDouse, this, 0.9f, Transform.Position);
        }
        if (n > minDropsToDamage) DealDamage(damagePerDropPerSec * n * Time.FixedDeltaTime);
        // Drops that keep touching are recorded again in the next step, so the list follows the drops on it.
        if (touching.Count > 0) touching.RemoveAt(0);
    }

    public void DealDamage(float hit)
    {
        Damage -= hit;
        if (!IsRescueMode)
        {
            if (Damage < 1 && !onFire)
            {
                Show(fireEffect, true);
                onFire = true;
                Sfx.Play(Sfx.BuildingFire, Transform.Position);
                FireEvent(new GameEvent(BuildingOnFire));
            }
            if (Damage <= 0 && state == 0)
            {
                Damage = 0;
                state = 1;
                FireEvent(new GameEvent(BuildingDestroyed));
                GetComponent<DestructibleObject>()?.OnDestruction();
                if (SceneObject.ActiveInHierarchy) StartCoroutine(BringDown());
            }
        }
        else if (Damage <= 0 && state == 0)
        {
            Damage = 0;
            state = 1;
            fireParticles?.Stop();
            Show(coinEffect, true);
            FireEvent(new GameEvent(BuildingDestroyed));
            GetComponent<DestructibleObject>()?.OnDestruction();
        }
    }

    private IEnumerator BringDown()
    {
        DisableColliders(SceneObject);
        if (buildingSlot is not null && buildingSlot)
        {
            var slot = buildingSlot;
            slot.Transform.ScaleTo(0.01f, 1f).OnComplete(() => { if (slot) slot.SetActive(false); });
        }
        var effect = GetComponent<BringDownEffect>();
        if (effect is not null && buildingModel is not null && buildingModel) StartCoroutine(effect.Play(buildingModel.Transform));
        yield return new WaitForSeconds(1f);
        fireParticles?.Stop();
        Show(coinEffect, true);
        yield return new WaitForSeconds(5f);
        Show(buildingModel, false);
    }
}
