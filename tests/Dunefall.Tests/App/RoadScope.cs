using Dunefall.Data;

namespace Dunefall.Tests.App;

/// <summary>Puts the loaded economy on a road for one test and back on the one it had after.</summary>
public sealed class RoadScope : IDisposable
{
    private readonly GameDataManager holder = GameDataManager.Instance;
    private readonly string old;

    public RoadScope(string road)
    {
        old = holder.Road;
        holder.Road = road;
    }

    public static RoadScope Worlds() => new(GameDataManager.WorldsRoad);

    public void Dispose() => holder.Road = old;
}
