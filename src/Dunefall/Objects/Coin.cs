using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Objects;

/// <summary>A coin a balloon can pick up once; its value is summed by the game record.</summary>
public class Coin : Component, ITriggerEnter2D
{
    public int CoinValue = 100;
    public bool isUsed;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var bubble = Bodies.Carried<GemBubble>(other);
        if (bubble is null || isUsed) return;
        isUsed = true;
        FireGameEvent(new GameEvent(Game.CoinCollected, "coin", this, "balloon", bubble));
        SceneObject.SetActive(false);
    }
}
