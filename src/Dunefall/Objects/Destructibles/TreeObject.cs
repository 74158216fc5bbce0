/*
 * Fells a tree once: a soda drop entering the trigger, or a direct DealDamage call, sets the state
 * and starts the Fall coroutine. That turns off the colliders, burns if asked to, reports the
 * destruction, sinks the tree and hides it.
 */
using System.Collections;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using static Dunefall.Objects.SceneryHelpers;

namespace Dunefall.Objects;

/// <summary>A tree that soda fells in destroy mode; rescue mode leaves trees alone.</summary>
public class TreeObject : Component, ITriggerEnter2D
{
    public const float BurnTime = 2f;

    public SceneObject? OnFireEffect;
    /// <summary>Falls at once instead of burning first.</summary>
    public bool fallRightAway = true;
    /// <summary>0 standing, 1 falling.</summary>
    public int state;

    protected override void Start()
    {
        for (int i = 0; i < 3; i++)
        {
            var model = SceneObject.Find("Model" + i);
            if (model is not null) model.SetActive(i == ActiveWorld);
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsRescueMode && other.IsDrop(DropMaterial.Oil)) DealDamage(1);
    }

    /// <summary>
    /// The size of the hit is ignored. Setting the state before the coroutine starts makes later
    /// hits return early, so the destruction is reported only once.
    /// </summary>
    public void DealDamage(float damage)
    {
        _ = damage;
        if (state != 0) return;
        state = 1;
        if (SceneObject.ActiveInHierarchy) StartCoroutine(Fall());
    }

    private IEnumerator Fall()
    {
        DisableColliders(SceneObject);
        if (!fallRightAway)
        {
            Show(OnFireEffect, true);
            yield return new WaitForSeconds(BurnTime);
        }
        GetComponent<DestructibleObject>()?.OnDestruction();
        var effect = GetComponent<BringDownEffect>();
        // Waits for the sinking to play out before hiding; without the effect the tree disappears
        // at once.
        if (effect is not null) yield return effect.Play(Transform);
        Show(OnFireEffect, false);
        SceneObject.SetActive(false);
    }
}
