using Dunefall.Engine;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>
/// Lets a manual emitter release only while its button is pushed. Toffee that reaches this trigger's own area
/// jams it for the rest of the level: the emitter stays shut whatever the button does.
/// </summary>
public class EmitterTrigger : Component, ITriggerEnter2D
{
    public TriggerButton? triggerButton;
    public Emitter? emitter;
    /// <summary>Jammed by toffee; never cleared.</summary>
    public bool disableTrigger;

    protected override void Update()
    {
        if (emitter is null || !emitter) return;
        emitter.IsTriggered = !disableTrigger && triggerButton is not null && triggerButton && triggerButton.IsPushed;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (Bodies.Carried<ToffeePiece>(other) is not null) disableTrigger = true;
    }
}
