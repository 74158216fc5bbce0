namespace Dunefall.Terrain;

public enum ToolType
{
    Default = 0,
    Rock = 1,
    Bomb = 2,
}

/// <summary>What the finger digs with. The play screen makes one and hands it to every gesture.</summary>
public sealed class Tool
{
    public ToolType Type;

    public Tool() { }

    public Tool(ToolType type) => Type = type;
}
