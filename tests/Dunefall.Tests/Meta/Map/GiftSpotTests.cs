using System.Numerics;
using Dunefall.Meta.Map;

namespace Dunefall.Tests.Meta.Map;

public class GiftSpotTests
{
    // sizes as drawn: node bubble 110 across, node ring 172, avatar pin 120 wide standing 60-210 over its node
    private const float Bubble = 55f, Ring = 86f;

    [Fact]
    public void Every_node_bubble_keeps_off_the_nodes_around_it_and_the_avatar_standing_on_them()
    {
        // two full blocks stacked, so the neighbours across a block edge are checked too
        var block = MapRoad.NodePositions(MapRoad.BlockNodes);
        var road = block.Concat(block.Select(p => p + new Vector2(0, MapRoad.BlockHeight))).ToArray();
        for (var i = 0; i < road.Length; i++)
        {
            var bubble = road[i] + MapRoad.GiftSpot(i);
            Assert.InRange(bubble.X, -MapPictures.Width / 2 + Bubble, MapPictures.Width / 2 - Bubble);
            foreach (var node in road)
            {
                Assert.True(Vector2.Distance(bubble, node) >= Ring + Bubble, $"bubble of step {i} covers a node");
                var pin = Vector2.Clamp(bubble - node, new Vector2(-60, 60), new Vector2(60, 210));
                Assert.True(Vector2.Distance(bubble - node, pin) >= Bubble, $"bubble of step {i} covers the avatar");
            }
        }
    }
}
