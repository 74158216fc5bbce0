namespace Dunefall.Data;

/// <summary>Connect to the social network. No connection is made in this game, so the amount stays 0.</summary>
public class ConnectToFBMission : Mission
{
    public ConnectToFBMission(int reward) => Set(GetId(), MissionType.ConnectToFB, 0, 1, reward);

    public static string GetId() => "connecttofb";

    public override string Title => "Connect to Facebook";

    public override void Update() { }
}
