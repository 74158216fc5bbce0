using Dunefall.Engine;
using Dunefall.Gameplay;

namespace Dunefall.Objects;

/// <summary>A level object that needs the play it is part of; the level hands it the record when it initializes.</summary>
public abstract class LevelObjectBase : Component
{
    public Game? Game;

    public virtual void Initialize(Game game)
    {
        Game = game;
    }
}
