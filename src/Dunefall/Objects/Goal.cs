using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Objects;

/// <summary>
/// Swallows every drop and gem that reaches it. Soda drops are counted once each and announced; other
/// materials just leave play. Scoring is the listeners' business.
/// </summary>
public class Goal : Component, ITriggerEnter2D
{
    /// <summary>Plays one particle for every soda drop goaled.</summary>
    public ParticleEmitter? coinParticles;
    public List<Ball> goaledBalls = new();
    public bool isActive = true;
    public string goalAudio = "";
    public string completedAudio = "";

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActive) return;
        var gem = Bodies.Carried<Gem>(other);
        if (gem is not null)
        {
            // Inactive: already collected (or otherwise out of play) earlier in this physics step.
            if (!gem.SceneObject.ActiveInHierarchy) return;
            FireGameEvent(new GameEvent(Game.GemCollected, "gem", gem, "goal", this));
            gem.SceneObject.SetActive(false);
            return;
        }
        Accept(other.GetDrop());
    }

    /// <summary>Takes a drop out of play; a new soda drop is counted and announced.</summary>
    internal void Accept(Ball? drop)
    {
        // An inactive drop was used up earlier in this physics step (a reaction, another goal); the drop that took
        // its place, if any, is counted on its own.
        if (drop is null || !drop.SceneObject.ActiveInHierarchy || goaledBalls.Contains(drop)) return;
        drop.SceneObject.SetActive(false);
        if (drop.DropMaterial != DropMaterial.Oil) return;
        goaledBalls.Add(drop);
        coinParticles?.Emit(1);
        FireGameEvent(new GameEvent(Game.BallGoaled, "ball", drop, "goal", this));
    }

    public void Open() { }
    public void Completed() { }
    public void ResetGoal() { }
    public void DropNear() { }
}
