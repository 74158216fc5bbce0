using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.App;

/// <summary>Runs the real game on a headless host with the autoplayer's pointer, level after level.</summary>
public static class HeadlessAutoplay
{
    /// <summary>Physics steps at 50 Hz, one per frame, so every pointer position is seen by one step.</summary>
    public const float FrameTime = 0.02f;

    /// <summary>Plays <see cref="GameOptions.Levels"/> levels over the store already in place; the caller owns the store.</summary>
    public static AutoplayReport Run(GameOptions options, int maxFrames = 2_000_000)
    {
        ArgumentNullException.ThrowIfNull(options);
        var host = new HeadlessHost(FrameTime);
        options.ApplyStart();
        var controller = GameBootstrap.CreateMainScene();
        using var player = new Autoplayer(controller, options.Levels);
        Drive(host, player, maxFrames);
        if (!player.Done)
            player.Report.Levels.Add(new LevelReport { Error = "the run stopped after " + maxFrames + " frames" });
        return player.Report;
    }

    /// <summary>Steps the host with the autoplayer's pointer until it is done.</summary>
    public static void Drive(HeadlessHost host, Autoplayer player, int maxFrames)
    {
        var held = false;
        for (var i = 0; i < maxFrames && !player.Done; i++) held = StepFrame(host, player, held);
    }

    /// <summary>Hands the host one frame of the autoplayer's pointer and steps it; returns whether the pointer is now held.</summary>
    public static bool StepFrame(HeadlessHost host, Autoplayer player, bool held)
    {
        var (down, screen) = player.NextFrame();
        if (down && !held) host.PointerDown(screen);
        else if (down) host.PointerMove(screen);
        else if (held) host.PointerUp();
        else host.PointerMove(screen);
        host.Step();
        return down;
    }
}
