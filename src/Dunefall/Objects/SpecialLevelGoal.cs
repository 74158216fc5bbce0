using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Objects;

/// <summary>The goal of a balloon level: the first bubble to reach it completes the level.</summary>
public class SpecialLevelGoal : Component, ITriggerEnter2D
{
    public bool isUsed;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var bubble = Bodies.Carried<GemBubble>(other);
        if (bubble is null || isUsed) return;
        isUsed = true;
        FireGameEvent(new GameEvent(Game.SpecialLevelGoaled, "bubble", bubble, "goal", this));
        bubble.SceneObject.SetActive(false);
    }
}
