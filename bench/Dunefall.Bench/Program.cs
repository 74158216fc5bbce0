using BenchmarkDotNet.Running;
using Dunefall.Bench.Engine;
using Dunefall.Bench.Objects;
using Dunefall.Bench.Terrain;

if (args.Contains("--quick"))
{
    DirtRebuildQuick.Run(Console.Out);
    EngineQuick.Run(Console.Out);
    DropsQuick.Run(Console.Out);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
