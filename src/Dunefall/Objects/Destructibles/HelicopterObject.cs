using System.Collections;
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Terrain;
using static Dunefall.Gameplay.Game.Events;
using static Dunefall.Objects.SceneryHelpers;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>
/// A helicopter parked on a building: when the building catches fire it starts its engine and flies off along its
/// path; if the building falls before it is far enough, it burns and explodes. Not present in rescue mode.
/// </summary>
public class HelicopterObject : Component
{
    public const float TakeOffDelay = 1f;
    public const float WreckTime = 2f;

    public SceneObject? OnFireEffect;
    public SceneObject? ExplosionEffect;
    /// <summary>Burning time before the explosion.</summary>
    public float explosionDelay = 2.5f;
    /// <summary>Moved along the flight path.</summary>
    public Transform? heliRoot;
    public Transform? mainRotor;
    public Transform? tailRotor;
    /// <summary>Hidden at the explosion.</summary>
    public SceneObject? heliModel;
    public BuildingObject? building;
    /// <summary>The escape path in this object's local space, parameter 0 to 1.</summary>
    public BezierSpline? flyPath;
    /// <summary>Rotor spin in degrees per second.</summary>
    public float rotorSpeed = 1f;
    /// <summary>Path parameter per second.</summary>
    public float moveSpeed = 1f;
    /// <summary>Path parameter beyond which the helicopter has escaped.</summary>
    public float movePositionForSafety = 0.2f;
    public bool engineRunning;
    [NonSerialized] public Coroutine? flyawayRoutine;
    public float MovePosition;

    [NonSerialized] private bool started;
    [NonSerialized] private bool crashing;
    [NonSerialized] private BuildingObject? subscribedTo;

    protected override void Start()
    {
        started = true;
        if (IsRescueMode)
        {
            SceneObject.SetActive(false);
            return;
        }
        Subscribe();
    }

    protected override void OnEnable()
    {
        if (started) Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        if (building is null || !building) return;
        building.OnEvent -= OnBuildingEvent;
        building.OnEvent += OnBuildingEvent;
        subscribedTo = building;
    }

    private void Unsubscribe()
    {
        if (subscribedTo is not null) subscribedTo.OnEvent -= OnBuildingEvent;
        subscribedTo = null;
    }

    protected override void Update()
    {
        if (!engineRunning) return;
        Sfx.Hold(Sfx.HelicopterRotor, this, crashing ? 0f : 1f, (heliRoot ?? Transform).Position);
        float turn = Time.DeltaTime * rotorSpeed;
        mainRotor?.Rotate(new Vector3(0, turn, 0));
        tailRotor?.Rotate(new Vector3(turn, 0, 0));
    }

    private void OnBuildingEvent(object? sender, GameEvent e)
    {
        if (!IsActiveAndEnabled) return;
        switch (e.Type)
        {
            case BuildingObject.BuildingOnFire when flyawayRoutine is null:
                engineRunning = true;
                flyawayRoutine = StartCoroutine(FlyAway());
                break;
            case BuildingObject.BuildingDestroyed when MovePosition < movePositionForSafety && !crashing:
                crashing = true;
                StartCoroutine(Crash());
                break;
        }
    }

    private IEnumerator FlyAway()
    {
        yield return new WaitForSeconds(TakeOffDelay);
        if (flyPath is null || heliRoot is null) yield break;
        flyPath.LocalToWorldMatrix = Transform.LocalToWorldMatrix;
        float t = 0;
        while (true)
        {
            t += Time.DeltaTime * moveSpeed;
            MovePosition = t;
            heliRoot.Position = flyPath.GetPoint(t);
            if (t >= 1f)
            {
                // A burning helicopter stays at the end of its path until its crash has played out.
                if (!crashing) SceneObject.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator Crash()
    {
        Show(OnFireEffect, true);
        yield return new WaitForSeconds(explosionDelay);
        StopParticles(OnFireEffect);
        Show(ExplosionEffect, true);
        Sfx.Play(Sfx.HelicopterCrash, (heliRoot ?? Transform).Position);
        Show(heliModel, false);
        yield return new WaitForSeconds(WreckTime);
        SceneObject.SetActive(false);
    }
}
