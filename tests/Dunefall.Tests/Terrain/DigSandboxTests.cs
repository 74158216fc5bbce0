using Dunefall.Engine;
using Dunefall.Terrain.Sandbox;

namespace Dunefall.Tests.Terrain;

public class DigSandboxTests
{
    [Fact]
    public void The_scripted_stroke_digs_a_channel_the_drops_fall_into()
    {
        var host = new HeadlessHost();
        DigSandbox sandbox = DigSandbox.Create(scripted: true);
        Assert.Equal(16, sandbox.Tiles.Count);
        Assert.All(sandbox.Tiles, t => Assert.Single(t.Shapes!));
        host.Step(180);

        Assert.Contains(sandbox.Tiles, t => t.DigPaths.Count > 0 && t.Shapes!.Count >= 1);
        var drops = sandbox.GetComponentsInChildren<Dunefall.Engine.Physics.CircleCollider2D>().ToList();
        Assert.NotEmpty(drops);
        // the drops started above the sand and sank into the channel
        Assert.Contains(drops, d => d.Transform.Position.Y < 4f);
    }
}
