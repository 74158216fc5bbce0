/*
 * Listens to the shared game event while enabled and filters it by type and by the emitter the
 * drops came from. The first match clears isActive, so the shrinking tween starts once, and its
 * completion deactivates the object.
 */
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Objects;

/// <summary>A bubble over an emitter that shrinks away the first time that emitter's drops cause its reaction.</summary>
public class InstructionBubbleLiquid : Component
{
    public const string EnableMessage = "InstructionBubbleLiquid enable. remove and add listener";
    public const string DisableMessage = "InstructionBubbleLiquid disable. remove listener";
    public const float ShrinkTime = 0.25f;

    public Emitter? emitter;
    public string eventName = "WaterToOil";
    public bool isActive = true;

    protected override void OnEnable()
    {
        // Removing a handler that is not subscribed does nothing, so this keeps a single
        // subscription however often enabling runs.
        Game.Events.OnGameEvent -= OnGameEvent;
        Game.Events.OnGameEvent += OnGameEvent;
        Log.Info(EnableMessage, this);
    }

    protected override void OnDisable()
    {
        Game.Events.OnGameEvent -= OnGameEvent;
        Log.Info(DisableMessage, this);
    }

    private void OnGameEvent(object? sender, GameEvent e)
    {
        if (!isActive || e.Type != eventName) return;
        if (!MadeHere(e, "oilDrop") && !MadeHere(e, "waterDrop")) return;
        isActive = false;
        Game.Events.OnGameEvent -= OnGameEvent;
        Transform.ScaleTo(0.01f, ShrinkTime).OnComplete(() => SceneObject.SetActive(false));
    }

    /// <summary>
    /// False without an emitter, so an unwired bubble stays up; a missing key or a value that is
    /// not a Ball is no match either.
    /// </summary>
    private bool MadeHere(GameEvent e, string key) =>
        emitter is not null && e.Data.TryGetValue(key, out var value) && value is Ball ball && ball.SourceEmitter == emitter;
}
