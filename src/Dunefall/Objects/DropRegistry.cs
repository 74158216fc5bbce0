using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>The drops in play per scene, kept as they are enabled and disabled so drawing never searches the scene.</summary>
public sealed class DropRegistry
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, DropRegistry> registries = new();
    private readonly List<Ball> drops = new();

    public static DropRegistry For(Scene scene) => registries.GetValue(scene, static _ => new DropRegistry());

    /// <summary>Active drops, in no particular order. Walk it by index each frame: foreach would box an enumerator.</summary>
    public IReadOnlyList<Ball> Drops => drops;

    /// <summary>The enabled liquid renderer of the scene, if any.</summary>
    public LiquidRenderer? Renderer { get; internal set; }

    internal void Add(Ball ball)
    {
        if (ball.registrySlot >= 0) return;
        ball.registrySlot = drops.Count;
        drops.Add(ball);
    }

    internal void Remove(Ball ball)
    {
        var slot = ball.registrySlot;
        if (slot < 0 || slot >= drops.Count || drops[slot] != ball) return;
        var last = drops[^1];
        drops[slot] = last;
        last.registrySlot = slot;
        drops.RemoveAt(drops.Count - 1);
        ball.registrySlot = -1;
    }
}
