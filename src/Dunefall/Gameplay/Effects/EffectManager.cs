using System.Numerics;
using Dunefall.Collect;
using Dunefall.Engine;
using Dunefall.Objects;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Gameplay.Effects;

/// <summary>
/// Plays the visual feedback of a level: steam and smoke where drops react, explosions where bombs go off and
/// the sparkle of a collected gem. Level objects only announce what happened; this listens to the bus while
/// enabled.
/// </summary>
public class EffectManager : Component
{
    /// <summary>Effects are pulled this far towards the camera so they draw over what they belong to.</summary>
    public const float ViewOffset = -0.25f;
    /// <summary>Depth of an explosion before the view offset.</summary>
    public const float ExplosionDepth = -0.4f;

    /// <summary>Collect bursts held here for the screens that pay rewards out (coins, crowns, sodas, energy, cookie gifts).</summary>
    public CollectEffect? CoinCollectEffect, CrownCollectEffect, SodaCollectEffect, EnergyCollectEffect;
    public CookieCollectEffect? CookieGiftCollectEffect;

    public SceneObject? waterVapeEffect;
    public SceneObject? darkSmokeEffect;

    private static EffectManager? instance;
    private readonly ParticleEffectPool pool = new();

    public static EffectManager? Instance => instance;

    public ParticleEffectPool Pool => pool;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        OnGameEvent -= HandleGameEvent;
        OnGameEvent += HandleGameEvent;
    }

    protected override void OnDisable() => OnGameEvent -= HandleGameEvent;

    protected override void OnDestroy()
    {
        OnGameEvent -= HandleGameEvent;
        if (instance == this) instance = null;
    }

    private void HandleGameEvent(object? sender, GameEvent e)
    {
        if (!IsActiveAndEnabled) return;
        switch (e.Type)
        {
            case GameEventCatalogue.WaterPutOutLava:
                PlayAt(waterVapeEffect, e, "waterDrop");
                break;
            case GameEventCatalogue.OilBurn:
                PlayAt(darkSmokeEffect, e, "oilDrop");
                break;
            case GameEventCatalogue.LavaToAcid:
                PlayAt(darkSmokeEffect, e, "lavaDrop");
                break;
            case GameEventCatalogue.AcidToWater:
                PlayAt(waterVapeEffect, e, "acidDrop");
                break;
            case GameEventCatalogue.MineExplode:
                if (e.Data.GetValueOrDefault("effect") is SceneObject explosion
                    && e.Data.GetValueOrDefault("position") is Vector3 at)
                    Spawn(explosion, new Vector3(at.X, at.Y, ExplosionDepth));
                break;
            case Game.GemCollected:
                if (e.Data.GetValueOrDefault("gem") is Gem gem && gem)
                    Spawn(gem.CollectEffect, gem.Transform.Position);
                break;
        }
    }

    private void PlayAt(SceneObject? effect, GameEvent e, string key)
    {
        if (e.Data.GetValueOrDefault(key) is Component c && c.SceneObject is { } o && o)
            Spawn(effect, o.Transform.Position);
    }

    /// <summary>Plays <paramref name="effect"/> at <paramref name="position"/> moved towards the camera; null when there is no effect.</summary>
    public SceneObject? Spawn(SceneObject? effect, Vector3 position)
    {
        if (effect is null || !effect) return null;
        return pool.Spawn(effect, position + new Vector3(0, 0, ViewOffset), Transform);
    }
}
