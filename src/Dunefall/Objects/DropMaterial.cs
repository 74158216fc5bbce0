namespace Dunefall.Objects;

/// <summary>What a drop is made of. <see cref="Oil"/> is the soda the player must deliver.</summary>
public enum DropMaterial
{
    Oil = 0,
    Water = 1,
    Acid = 2,
    Lava = 3,
    /// <summary>Matches every material in tests; also marks a drop that has been used up.</summary>
    Any = 4,
    /// <summary>Inert matter: never reacts and never counts as soda.</summary>
    Stuff = 5,
}
