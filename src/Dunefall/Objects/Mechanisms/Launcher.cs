/*
 * Polls the button each frame until the first push latches it, then gives each bomb present its
 * own fuse, so the bombs time the row themselves.
 */
using Dunefall.Engine;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>Fires its row of bombs once its button is pushed: the first at once, the others every interval.</summary>
public class Launcher : Component
{
    public bool activated;
    public TriggerButton? triggerButton;
    public Bomb[] dynamites = Array.Empty<Bomb>();
    /// <summary>Seconds between two bombs.</summary>
    public float interval = 0.4f;

    [NonSerialized] private bool warned;

    protected override void Update()
    {
        if (activated) return;
        if (triggerButton is null || !triggerButton)
        {
            WarnOnce(ref warned, this, "Launcher has no trigger button and never fires");
            return;
        }
        if (!triggerButton.IsPushed) return;
        activated = true;
        Sfx.Play(Sfx.LauncherFire, Transform.Position);
        for (int i = 0; i < dynamites.Length; i++)
        {
            var bomb = dynamites[i];
            if (bomb is null || !bomb) continue;
            // Set the fuse first, because Activate copies it into the countdown. With an interval
            // of 0.4, entries 0, 1 and 2 get 0, 0.4 and 0.8 seconds; a skipped entry leaves its
            // gap.
            bomb.SetTimer(interval * i);
            bomb.Activate();
        }
    }

    /// <summary>
    /// The flag belongs to the caller, so each component logs once.
    /// </summary>
    internal static void WarnOnce(ref bool warned, Component context, string message)
    {
        if (warned) return;
        warned = true;
        Log.Error(message, context);
    }
}
