using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Objects;

namespace Dunefall.Gameplay;

/// <summary>
/// Watches a normal level for the moment it can no longer earn its first star: every emitter has released all it
/// will, and even if every drop still in play (of a material that can still become soda), every gem left and every
/// object still standing were delivered or brought down, the points would stay at or under the first star's limit.
/// The verdict waits until the level has been quiet for <see cref="SettleSeconds"/>: no drop moving, no delivery,
/// nothing brought down, no building or car burning. Something that never rests (a drop riding a shuttling platform)
/// cannot hold a hopeless verdict back for longer than <see cref="StuckSeconds"/>.
/// </summary>
public sealed class StarReach
{
    /// <summary>Game seconds of quiet before a hopeless level counts as lost.</summary>
    public const float SettleSeconds = 3f;
    /// <summary>Speed in units per second under which a drop counts as resting.</summary>
    public const float RestSpeed = 0.2f;
    /// <summary>Game seconds a level may stay hopeless, with nothing changing its reach, while something still moves.</summary>
    public const float StuckSeconds = 12f;

    private readonly HashSet<DestructibleObject> brought = new();
    private float quietSince;
    private float hopelessSince = float.NaN;
    private float lastPotential = float.NaN;

    public void Reset(float now)
    {
        brought.Clear();
        quietSince = now;
        hopelessSince = float.NaN;
        lastPotential = float.NaN;
    }

    /// <summary>An object was brought down (or saved): its points are no longer to be had, and the level is busy.</summary>
    public void ObjectDone(DestructibleObject o, float now)
    {
        brought.Add(o);
        quietSince = now;
    }

    /// <summary>True once the level is quiet and hopeless; false while a star is earned or still within reach.</summary>
    public bool IsLost(Game game, float now, IReadOnlyList<Ball> drops, bool destroyMode)
    {
        var level = game.Level;
        if (level is null || level.IsBalloonLevel || game.Stars > 0 || game.Result == GameResult.Completed) return false;
        var potential = Potential(level, drops, destroyMode, out var busy);
        var changed = float.IsPositiveInfinity(potential) || potential != lastPotential || now - game.LastGoaledBallTime < SettleSeconds;
        if (busy || changed) quietSince = now;
        lastPotential = potential;
        var limit = level.StarLimits.Length > 0 ? level.StarLimits[0] : 0f;
        // a star needs the quotient strictly above its limit
        var reachable = level.MaxDestructionPoints <= 0 || (game.DestructionPoints + potential) / level.MaxDestructionPoints > limit;
        if (reachable || changed) hopelessSince = float.NaN;
        else if (float.IsNaN(hopelessSince)) hopelessSince = now;
        return !reachable && (now - quietSince >= SettleSeconds || now - hopelessSince >= StuckSeconds);
    }

    /// <summary>The most points the rest of the play could still bring; infinite while an emitter has more to give.</summary>
    private float Potential(Level level, IReadOnlyList<Ball> drops, bool destroyMode, out bool busy)
    {
        busy = false;
        foreach (var emitter in level.GetComponentsInChildren<Emitter>())
        {
            if (emitter.dropMaterial == DropMaterial.Stuff) continue;
            if (emitter.continuous) return float.PositiveInfinity;
            // a line emitter lays out all its drops when the level starts
            if (emitter.emitType != EmitType.Line && emitter.ballsEmitted < emitter.BallsToEmit) return float.PositiveInfinity;
        }
        var points = 0f;
        var liveDrops = 0;
        for (var i = 0; i < drops.Count; i++)
        {
            var drop = drops[i];
            if (drop is null || !drop || drop.destroyed || drop.DropMaterial is DropMaterial.Stuff or DropMaterial.Any) continue;
            liveDrops++;
            if (drop.GetComponent<Rigidbody2D>() is { } body && body.IsAwake && body.Velocity.Length() > RestSpeed) busy = true;
        }
        points += StatePlay.PointsPerDelivery * liveDrops;
        foreach (var gem in level.GetComponentsInChildren<Gem>())
            if (gem.SceneObject.ActiveInHierarchy) points += StatePlay.PointsPerDelivery;
        foreach (var o in level.GetComponentsInChildren<DestructibleObject>())
        {
            if (brought.Contains(o)) continue;
            var burning = destroyMode && (o.GetComponent<BuildingObject>() is { onFire: true } || o.GetComponent<CarObject>() is { state: 1 });
            if (burning) busy = true;
            // without drops nothing more catches fire or is put out; what already burns may still come down
            if (liveDrops > 0 || burning) points += o.DesctructionPoints;
        }
        return points;
    }
}
