/*
 * Runs the complete drops sandbox for nine seconds without a display and checks its outcome
 * through the events heard and the goal's list. Subscribers to the static game event are cleared
 * before and after each test, so handlers do not carry over.
 */
using Dunefall.Engine;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Objects.Sandbox;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Objects;

/// <summary>
/// Clearing must come before the test subscribes its own listener.
/// </summary>
public sealed class DropsSandboxTests : IDisposable
{
    public DropsSandboxTests() => ClearSubscribers();
    public void Dispose() => ClearSubscribers();

    [Fact]
    public void Flows_meet_and_react_and_soda_reaches_the_goal()
    {
        var host = new HeadlessHost();
        var heard = new List<string>();
        OnGameEvent += (_, e) => heard.Add(e.Type);
        var sandbox = DropsSandbox.Create();
        host.RunSeconds(9f);

        Assert.False(sandbox.Digging);
        // One reaction of any of these kinds is enough.
        Assert.Contains(heard, t => t is "WaterToOil" or "OilBurn" or "WaterPutOutLava" or "AcidToWater" or "LavaToAcid");
        Assert.Contains(Game.BallGoaled, heard);
        Assert.NotEmpty(sandbox.Goal.goaledBalls);
        Assert.All(sandbox.Goal.goaledBalls, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.NotEmpty(DropRegistry.For(host.Scene).Drops);
    }
}
