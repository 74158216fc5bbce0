using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>
/// The second cue, beside colour, that tells the liquids apart (for players who cannot rely on colour):
/// each material carries its own pattern inside its outline.
/// </summary>
public enum LiquidPattern
{
    /// <summary>Round bubbles rising in soda.</summary>
    Bubbles,
    /// <summary>Soft horizontal ripples in water.</summary>
    Waves,
    /// <summary>Diagonal stripes in acid.</summary>
    Stripes,
    /// <summary>Dark cooling crust cells in lava.</summary>
    Crust,
    /// <summary>Coarse speckles in inert matter.</summary>
    Speckles,
}

/// <summary>How one material's drops are drawn as liquid.</summary>
public readonly record struct LiquidLook(Color Fill, Color Pattern, Color Rim, LiquidPattern Kind);

/// <summary>The look of every drop material.</summary>
public static class LiquidLooks
{
    public static readonly LiquidLook Soda = new(Color.FromHex("#E8336D"), Color.FromHex("#FFC2D4"), Color.FromHex("#6E0F2E"), LiquidPattern.Bubbles);
    public static readonly LiquidLook Water = new(Color.FromHex("#2F8FE0"), Color.FromHex("#A9DDFF"), Color.FromHex("#0E3C75"), LiquidPattern.Waves);
    public static readonly LiquidLook Acid = new(Color.FromHex("#7DDB1F"), Color.FromHex("#E4FF7A"), Color.FromHex("#2F5A05"), LiquidPattern.Stripes);
    public static readonly LiquidLook Lava = new(Color.FromHex("#FF7A00"), Color.FromHex("#6B1300"), Color.FromHex("#8A1C00"), LiquidPattern.Crust);
    public static readonly LiquidLook Stuff = new(Color.FromHex("#8C8C96"), Color.FromHex("#4A4A52"), Color.FromHex("#33333A"), LiquidPattern.Speckles);

    /// <summary>Materials drawn, in drawing order (used-up drops are never drawn).</summary>
    public static readonly DropMaterial[] Drawn =
        [DropMaterial.Stuff, DropMaterial.Water, DropMaterial.Acid, DropMaterial.Lava, DropMaterial.Oil];

    public static LiquidLook For(DropMaterial material) => material switch
    {
        DropMaterial.Water => Water,
        DropMaterial.Acid => Acid,
        DropMaterial.Lava => Lava,
        DropMaterial.Stuff => Stuff,
        _ => Soda,
    };
}
