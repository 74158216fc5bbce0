using Dunefall.Engine;
using Dunefall.Terrain;
using Dunefall.Terrain.Sandbox;

namespace Dunefall.Tests.Terrain;

public class DigSandboxTests
{
    [Fact]
    public void The_scripted_stroke_digs_a_channel_the_drops_fall_into()
    {
        var host = new HeadlessHost();
        DigSandbox sandbox = DigSandbox.Create(scripted: true);
        Assert.Equal(20, sandbox.Tiles.Count);
        Assert.All(sandbox.Tiles, t => Assert.Single(t.Shapes!));
        double before = sandbox.Tiles.Sum(DirtFixture.DirtArea);
        host.Step(180);

        // the channel is about 16.5 units long inside the sand and two touch radii wide
        double dug = before - sandbox.Tiles.Sum(DirtFixture.DirtArea);
        Assert.InRange(dug, 0.8 * 16.5 * 2 * sandbox.Area.TouchRadius, 1.25 * 16.5 * 2 * sandbox.Area.TouchRadius);
        Assert.All(sandbox.Tiles, t => Assert.Equal(DirtArea.GroundRenderTag, t.GetComponentInChildren<Dunefall.Engine.Rendering.MeshRenderer>()!.Tag));
        Assert.Single(sandbox.GetComponentsInChildren<DirtBacking>());

        Assert.Contains(sandbox.Tiles, t => t.DigPaths.Count > 0 && t.Shapes!.Count >= 1);
        var drops = sandbox.GetComponentsInChildren<Dunefall.Engine.Physics.CircleCollider2D>().ToList();
        Assert.NotEmpty(drops);
        // the drops started above the sand and sank into the channel
        Assert.Contains(drops, d => d.Transform.Position.Y < 4f);
    }
}
