using Dunefall.Engine;

namespace Dunefall.Meta.Map;

/// <summary>One of the map's three re-used stretches of road; its nodes are numbered in list order.</summary>
public class LevelNodeBlock : Component
{
    public List<LevelMapNode> Nodes = new();
}
