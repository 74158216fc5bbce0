using System.Numerics;
using Dunefall.Desktop;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Objects;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Camera = Dunefall.Engine.Rendering.Camera;
using Vector3 = System.Numerics.Vector3;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Dunefall.Bench.Rendering;

/// <summary>
/// The liquid drawing of a level's worth of drops (20, about what the shipped levels show at once) and of far more
/// (300, 1000), offscreen at the game's 540x960: a pile of soda in the lower part of the screen with a stream of water
/// beside it. Each figure is one frame's liquid (coverage, pattern and composite), waited for by reading a pixel back
/// (the cost of an empty frame with that read-back is taken off both); the full-screen figure draws the same drops
/// with every pass over the whole screen. Both drawings of the same drops are then compared pixel for pixel.
/// </summary>
internal static class LiquidQuick
{
    public static void Run(TextWriter output)
    {
        DisplayEnvironment.PrepareVideoDriver();
        using var game = new BenchGame(output);
        game.Run();
    }

    private sealed class BenchGame : XnaGame
    {
        private readonly TextWriter output;

        public BenchGame(TextWriter output)
        {
            this.output = output;
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64, SynchronizeWithVerticalRetrace = false };
        }

        protected override void Initialize()
        {
            base.Initialize();
            try { Measure(); }
            finally { Exit(); }
        }

        private void Measure()
        {
            const int w = 540, h = 960;
            Screen.Width = w;
            Screen.Height = h;
            using var frame = new RenderTarget2D(GraphicsDevice, w, h);
            using var drawer = new LiquidDrawer(GraphicsDevice);
            var pixel = new Microsoft.Xna.Framework.Color[1];
            foreach (int count in new[] { 20, 300, 1000 })
            {
                var scene = Scene.CreateActive();
                var camera = new SceneObject("camera").AddComponent<Camera>();
                camera.OrthographicSize = 8f;
                camera.Transform.Position = new Vector3(0, 0, -10);
                new SceneObject("liquid").AddComponent<LiquidRenderer>();
                Pour(count);
                void Frame(bool fullScreen)
                {
                    drawer.FullScreen = fullScreen;
                    drawer.Prepare(scene, camera, w, h);
                    GraphicsDevice.SetRenderTarget(frame);
                    GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
                    drawer.Draw();
                    GraphicsDevice.SetRenderTarget(null);
                    frame.GetData(0, new Microsoft.Xna.Framework.Rectangle(w / 2, h - 40, 1, 1), pixel, 0, 1);
                }
                void Empty()
                {
                    GraphicsDevice.SetRenderTarget(frame);
                    GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
                    GraphicsDevice.SetRenderTarget(null);
                    frame.GetData(0, new Microsoft.Xna.Framework.Rectangle(w / 2, h - 40, 1, 1), pixel, 0, 1);
                }
                // the three in turn, batch by batch, so a busy moment of the shared machine weighs on each alike
                var (boxed, full, empty) = Alternating(() => Frame(false), () => Frame(true), Empty);
                output.WriteLine($"render.liquid_ms.{count}: {boxed:0.000}");
                output.WriteLine($"render.liquid_fullscreen_ms.{count}: {full:0.000}");
                // a drawing lost in the read-back's noise has no ratio worth printing
                output.WriteLine(boxed > 0.05
                    ? $"render.liquid_fullscreen_over_boxed.{count}: {full / boxed:0.00}"
                    : $"render.liquid_fullscreen_over_boxed.{count}: n/a (the drawing, {boxed:0.000} ms, is within the read-back's noise)");
                output.WriteLine($"render.frame_readback_ms.{count}: {empty:0.000}");
                // the look must not change: the two drawings of the same drops, pixel for pixel (colour only; nothing shows the frame's alpha)
                var drawn = new Microsoft.Xna.Framework.Color[2][];
                foreach (var fullScreen in new[] { false, true })
                {
                    Frame(fullScreen);
                    frame.GetData(drawn[fullScreen ? 1 : 0] = new Microsoft.Xna.Framework.Color[w * h]);
                }
                var differing = 0;
                for (int i = 0; i < w * h; i++)
                    if ((drawn[0][i].PackedValue & 0xFFFFFF) != (drawn[1][i].PackedValue & 0xFFFFFF)) differing++;
                output.WriteLine($"render.liquid_pixels_differing.{count}: {differing}");
                // DUNEFALL_BENCH_SHOTS=DIR keeps a picture of each way, to compare the looks
                if (Environment.GetEnvironmentVariable("DUNEFALL_BENCH_SHOTS") is { Length: > 0 } shots)
                    foreach (var fullScreen in new[] { false, true })
                    {
                        Frame(fullScreen);
                        Directory.CreateDirectory(shots);
                        // opaque, as the window shows it and as the game's screenshots keep it
                        var texels = new Microsoft.Xna.Framework.Color[w * h];
                        frame.GetData(texels);
                        for (int i = 0; i < texels.Length; i++) texels[i].A = 255;
                        using var opaque = new Texture2D(GraphicsDevice, w, h);
                        opaque.SetData(texels);
                        using var file = File.Create(Path.Combine(shots, $"liquid-{count}-{(fullScreen ? "full" : "boxed")}.png"));
                        opaque.SaveAsPng(file, w, h);
                    }
                scene.Clear();
            }
        }

        /// <summary>
        /// Of 15 rounds of a 10-call batch of each action in turn (ms per call), after a warm-up: the medians of the first
        /// two less the third in the same round, and the third's median. Paired by round, a busy moment of the shared
        /// machine weighs on a figure and on its baseline alike.
        /// </summary>
        private static (double, double, double) Alternating(Action a, Action b, Action c)
        {
            var actions = new[] { a, b, c };
            foreach (var x in actions) for (int i = 0; i < 20; i++) x();
            var samples = new double[3][];
            for (int k = 0; k < 3; k++) samples[k] = new double[15];
            var sw = new System.Diagnostics.Stopwatch();
            for (int round = 0; round < 15; round++)
                for (int k = 0; k < 3; k++)
                {
                    sw.Restart();
                    for (int i = 0; i < 10; i++) actions[k]();
                    samples[k][round] = sw.Elapsed.TotalMilliseconds / 10;
                }
            double Median(double[] v) { Array.Sort(v); return v[v.Length / 2]; }
            var less = new double[2][];
            for (int k = 0; k < 2; k++) less[k] = samples[k].Zip(samples[2], (x, baseline) => x - baseline).ToArray();
            return (Median(less[0]), Median(less[1]), Median((double[])samples[2].Clone()));
        }

        /// <summary>Soda heaped in the bottom of the screen, a column of water falling beside it.</summary>
        private static void Pour(int count)
        {
            var rng = new Random(7);
            int water = count / 5;
            for (int i = 0; i < count; i++)
            {
                bool isWater = i < water;
                var o = new SceneObject("drop");
                var ball = o.AddComponent<Ball>();
                ball.DropMaterial = isWater ? DropMaterial.Water : DropMaterial.Oil;
                float x = isWater ? 2.6f + (float)rng.NextDouble() * 0.5f : -3.5f + (float)rng.NextDouble() * 5f;
                float y = isWater ? -6f + (float)rng.NextDouble() * 9f : -7.5f + (float)rng.NextDouble() * (count / 1000f * 4f);
                o.Transform.Position = new Vector3(x, y, 0);
            }
        }
    }
}
