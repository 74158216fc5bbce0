using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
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

    [Fact]
    public void Dragging_the_pointer_digs_where_it_points_through_the_tilted_camera()
    {
        var host = new HeadlessHost();
        DigSandbox sandbox = DigSandbox.Create(scripted: false);
        host.Step(2);
        double before = sandbox.Tiles.Sum(DirtFixture.DirtArea);
        Camera cam = Camera.Main!;
        Vector2 Screen(float x, float y)
        {
            Vector3 s = cam.WorldToScreenPoint(new Vector3(x, y, 0f));
            return new Vector2(s.X, s.Y);
        }

        host.PointerDown(Screen(2f, 0f));
        for (int i = 1; i <= 30; i++)
        {
            host.PointerMove(Screen(2f, -3f * i / 30f));
            host.Step();
        }
        host.PointerUp();
        host.Step(30);

        double dug = before - sandbox.Tiles.Sum(DirtFixture.DirtArea);
        Assert.InRange(dug, 0.8 * 3 * 2 * sandbox.Area.TouchRadius, 1.6 * 3 * 2 * sandbox.Area.TouchRadius);
        // the channel runs under the pointer's path on the sand's plane, not offset by the tilt
        Assert.False(InDirt(sandbox, new Vector2(2f, -0.75f)));
        Assert.True(InDirt(sandbox, new Vector2(2.8f, -0.75f)));
    }

    // holes are rings inside rings: a point is in the dirt when an odd number of a tile's rings hold it
    private static bool InDirt(DigSandbox sandbox, Vector2 p) => sandbox.Tiles.Any(t => t.Shapes!.Count(ring =>
        Clipper2Lib.Clipper.PointInPolygon(p.ToIntPoint(), ring.ToClipperPoly()) == Clipper2Lib.PointInPolygonResult.IsInside) % 2 == 1);
}
