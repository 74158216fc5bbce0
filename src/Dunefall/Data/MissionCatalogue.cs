/*
 * Turns the economy asset's list of goals into mission objects with live progress. LoadShipped
 * runs Check before returning the entries, so Create can then rely on known types and distinct
 * ids. Create builds new objects on each call, while the claimed flag stays in the store under the
 * mission's id.
 */
using Dunefall.Engine.Resources;

namespace Dunefall.Data;

/// <summary>One mission offered, as the economy asset lists it.</summary>
public class MissionEntry
{
    public MissionType Type;
    public int From;
    public int To;
    public int Reward;
}

/// <summary>The missions offered, in the order the missions screen shows them.</summary>
public class MissionCatalogue
{
    public const string ContentName = "economy/Missions.json";

    public List<MissionEntry> Missions = new();

    public static MissionCatalogue LoadShipped()
    {
        var catalogue = ContentResources.LoadJson<MissionCatalogue>(ContentName);
        catalogue.Check(ContentName);
        return catalogue;
    }

    /// <summary>Each mission must count up to a target above its start, pay something, and appear once.</summary>
    public void Check(string source)
    {
        if (Missions is null) throw new InvalidDataException($"{source}: Missions is missing");
        var ids = new HashSet<string>();
        for (var i = 0; i < Missions.Count; i++)
        {
            var m = Missions[i] ?? throw new InvalidDataException($"{source}: Missions[{i}] is empty");
            if (!Enum.IsDefined(m.Type)) throw new InvalidDataException($"{source}: Missions[{i}].Type {(int)m.Type} is not a mission type");
            // ConnectToFB is exempt because its mission is built from the reward alone, so From
            // and To go unused. For the others an equal pair such as 5 and 5 is refused too.
            if (m.Type != MissionType.ConnectToFB && m.To <= m.From)
                throw new InvalidDataException($"{source}: Missions[{i}].To ({m.To}) must be above From ({m.From})");
            if (m.Reward < 0) throw new InvalidDataException($"{source}: Missions[{i}].Reward is negative");
            // The id is also the key of the claimed flag, so two missions sharing one would be
            // claimed together. From plays no part: PlayLevels entries 0 to 10 and 5 to 10 both
            // give "playmission10", and the second is refused.
            if (!ids.Add(IdOf(m))) throw new InvalidDataException($"{source}: Missions[{i}] repeats mission {IdOf(m)}");
        }
    }

    /// <summary>Fresh missions with their progress read from the counters.</summary>
    public List<Mission> Create()
    {
        var list = new List<Mission>(Missions.Count);
        foreach (var m in Missions) list.Add(Create(m));
        return list;
    }

    public static Mission Create(MissionEntry m) => m.Type switch
    {
        MissionType.PlayLevels => new PlayLevelsMission(m.From, m.To, m.Reward),
        MissionType.CollectCookies => new CollectCookiesMission(m.From, m.To, m.Reward),
        MissionType.EarnCrowns => new EarnCrownsMission(m.From, m.To, m.Reward),
        MissionType.ConnectToFB => new ConnectToFBMission(m.Reward),
        _ => throw new InvalidDataException($"Mission type {(int)m.Type} is not known"),
    };

    /// <summary>
    /// Gets the id without building the mission, whose constructor may read the player's counters.
    /// Check refuses undefined types first, so the last arm is reached only for ConnectToFB.
    /// </summary>
    private static string IdOf(MissionEntry m) => m.Type switch
    {
        MissionType.PlayLevels => PlayLevelsMission.GetId(m.To),
        MissionType.CollectCookies => CollectCookiesMission.GetId(m.To),
        MissionType.EarnCrowns => EarnCrownsMission.GetId(m.To),
        _ => ConnectToFBMission.GetId(),
    };
}
