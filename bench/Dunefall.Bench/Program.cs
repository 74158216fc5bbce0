/*
 * Picks one benchmark mode from the command line and writes its figures to the console. The flags
 * are tested top to bottom and each branch returns, so the first match wins: with both --quick and
 * --physics-table, only the quick set runs.
 */
using BenchmarkDotNet.Running;
using Dunefall.Bench.Audio;
using Dunefall.Bench.Engine;
using Dunefall.Bench.Gameplay;
using Dunefall.Bench.Objects;
using Dunefall.Bench.Physics;
using Dunefall.Bench.Rendering;
using Dunefall.Bench.Terrain;

// Contains compares whole arguments, case included, so --render-quick does not trigger this
// branch.
if (args.Contains("--quick"))
{
    DirtRebuildQuick.Run(Console.Out);
    EngineQuick.Run(Console.Out);
    DropsQuick.Run(Console.Out);
    PhysicsQuick.Run(Console.Out);
    PlayQuick.Run(Console.Out);
    AudioQuick.Run(Console.Out);
    LiquidQuick.Run(Console.Out);
    return;
}

if (args.Contains("--render-quick"))
{
    LiquidQuick.Run(Console.Out);
    return;
}

if (args.Contains("--startup-quick"))
{
    // the release build by default; --game PATH for another; --verbose for the phases
    int at = Array.IndexOf(args, "--game");
    // IndexOf gives -1 without --game; the second test keeps a trailing --game from reading past
    // the array, and both cases use the default.
    var game = at >= 0 && at + 1 < args.Length ? args[at + 1] : Dunefall.Bench.StartupQuick.DefaultGame();
    Dunefall.Bench.StartupQuick.Run(Console.Out, game, verbose: args.Contains("--verbose"));
    return;
}

if (args.Contains("--audio-quick"))
{
    AudioQuick.Run(Console.Out);
    return;
}

if (args.Contains("--play-probe"))
{
    PlayAllocationProbe.Run(Console.Out);
    return;
}

if (args.Contains("--play-quick"))
{
    PlayQuick.Run(Console.Out);
    return;
}

if (args.Contains("--physics-quick"))
{
    PhysicsQuick.Run(Console.Out);
    return;
}

if (args.Contains("--physics-settings"))
{
    PhysicsQuick.Settings(Console.Out);
    return;
}

if (args.Contains("--physics-trace"))
{
    PhysicsQuick.Trace(Console.Out);
    return;
}

if (args.Contains("--physics-table"))
{
    PhysicsQuick.Table(Console.Out);
    return;
}

// Reached only when no flag above matched, with the arguments passed on unchanged for
// BenchmarkDotNet to parse.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
