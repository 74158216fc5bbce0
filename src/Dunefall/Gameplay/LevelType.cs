/*
 * Names the two level kinds, with numbers independent of declaration order.
 */
namespace Dunefall.Gameplay;

public enum LevelType
{
    Normal = 0,
    Balloon = 1,
}
