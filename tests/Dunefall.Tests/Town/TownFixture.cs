using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Tests.Data;
using Dunefall.Town;

namespace Dunefall.Tests.Town;

/// <summary>The shipped town on a headless host, under a state manager, with a clock that only moves when told.</summary>
public abstract class TownFixture : PlayerDataFixture
{
    protected readonly HeadlessHost Host = new(frameTime: 0.05f);
    protected readonly ManualClock Time = new(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    protected readonly BaseController Manager;
    protected readonly StateTown Town;

    protected TownFixture()
    {
        Clock.Current = Time;
        Manager = new SceneObject("Root").AddComponent<BaseController>();
        Town = new SceneObject("StateTown").AddComponent<StateTown>();
        TownBuilder.Build(Town, TownLayout.LoadShipped());
    }

    protected Building B(int index) => Town.Buildings[index];

    protected static Wallet Wallet => GameDataManager.Instance.Wallet;

    protected void Open()
    {
        Manager.SetActiveState(Town);
        Host.Step();
    }

    /// <summary>Built now, with its last collection <paramref name="hoursAgo"/> hours back.</summary>
    protected void MakeBuilt(Building b, double hoursAgo)
    {
        b.Level = 0;
        b.LastCollected = Clock.Current.Now.AddHours(-hoursAgo);
    }

    /// <summary>The screen point where the town camera sees a building's first tile, a little above the ground.</summary>
    protected Vector2 ScreenPointOf(Building b)
    {
        var p = Town.townCamera!.WorldToScreenPoint(b.Tiles[0].Transform.TransformPoint(new Vector3(0, 0.3f, 0)));
        return new Vector2(p.X, p.Y);
    }
}
