/*
 * Selects which mission class MissionCatalogue builds and how its id is formed.
 */
namespace Dunefall.Data;

public enum MissionType
{
    PlayLevels = 0,
    CollectCookies = 1,
    EarnCrowns = 2,
    ConnectToFB = 3,
}
