/*
 * Draw gathers the cameras, lets the liquid prepare its own targets, then runs DrawCamera for
 * each. DrawCamera sets the viewport, clears, draws opaque meshes directly, and collects the
 * transparent things of four kinds into one sorted list, drawn through the shared batch. The
 * liquid is slotted into the main camera's list between the backdrop and the rest. The lists are
 * reused between frames, and liquidReady carries the result of the preparation to the cameras.
 */
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunefall.Desktop.Drawing;

/// <summary>
/// Draws the active scene through each enabled camera in depth order: opaque meshes first with depth writes, then
/// everything transparent (transparent meshes, sprites, texts, particles) by sorting order and from back to front.
/// </summary>
internal sealed class WorldRenderer : IRenderer
{
    /// <summary>
    /// Picks the drawer for an item and tells which type its Renderer can be cast to.
    /// </summary>
    private enum Kind : byte { Mesh, Sprite, Text, Particles }

    private readonly record struct Item(Renderer Renderer, Kind Kind, int Order, float Depth, int Sequence);

    /// <summary>
    /// Lower order first, then larger depth: at equal order, depth 12 is drawn before depth 5.
    /// List.Sort is not stable, so the sequence number settles ties and keeps equal items from
    /// swapping between frames.
    /// </summary>
    private static readonly Comparison<Item> BackToFront = static (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>Transparent things at or below this sorting order are the backdrop, drawn before the liquid.</summary>
    public const int BackdropOrder = -500;

    private readonly MeshDrawer meshes;
    private readonly SpriteDrawer sprites;
    private readonly ParticleDrawer particles;
    private readonly List<Camera> cameras = new();
    private readonly List<Item> items = new();

    public WorldRenderer(MeshDrawer meshes, SpriteDrawer sprites, ParticleDrawer particles)
    {
        this.meshes = meshes;
        this.sprites = sprites;
        this.particles = particles;
    }

    public int Order => 0;

    /// <summary>Draws the drops as liquid, after the opaque meshes of the main camera.</summary>
    public LiquidDrawer? Liquid { get; set; }

    /// <summary>
    /// Written anew by Draw before the cameras run; false without a liquid drawer or a main camera.
    /// </summary>
    private bool liquidReady;

    /// <summary>Shown when the scene has no camera.</summary>
    public Engine.Rendering.Color EmptyColor { get; set; } = new(0.08f, 0.08f, 0.1f);

    public void Draw(RenderContext ctx)
    {
        var device = ctx.Device;
        Camera.GetAllCameras(cameras);
        device.Viewport = new Viewport(0, 0, ctx.Width, ctx.Height);
        if (cameras.Count == 0)
        {
            device.Clear(Xna.Opaque(EmptyColor));
            return;
        }
        var registry = RenderRegistry.Active;
        // the liquid's own targets are drawn before this frame's target gets anything
        if (Liquid is not null && Camera.Main is { } main)
        {
            // Stays null when no statistics are kept, and the timing calls below are then skipped.
            var timed = FrameStats.Current?.BeginLiquid(device);
            liquidReady = Liquid.Prepare(Scene.Active, main, ctx.Width, ctx.Height);
            if (timed is { } start)
            {
                FrameStats.Current!.EndLiquid(device, start, prepare: true);
                FrameStats.Current.CountDrops(Dunefall.Objects.DropRegistry.For(Scene.Active).Drops.Count);
            }
        }
        else liquidReady = false;
        foreach (var cam in cameras) DrawCamera(ctx, registry, cam);
        cameras.Clear();
        // A camera may have left the viewport on its own part of the screen; what draws next gets
        // the whole target.
        device.Viewport = new Viewport(0, 0, ctx.Width, ctx.Height);
    }

    /// <summary>
    /// Reached only when liquidReady is true, which requires Liquid to be set.
    /// </summary>
    private void DrawLiquid(GraphicsDevice device)
    {
        var timed = FrameStats.Current?.BeginLiquid(device);
        Liquid!.Draw();
        if (timed is { } start) FrameStats.Current!.EndLiquid(device, start, prepare: false);
    }

    private void DrawCamera(RenderContext ctx, RenderRegistry registry, Camera cam)
    {
        var device = ctx.Device;
        var r = cam.Rect;
        // Camera rectangles are fractions with y up. For y 0 and height 0.5 in a target 800 high,
        // h is 400 and y is 800 - 0 - 400 = 400, the lower half. The minimum of 1 avoids an empty
        // viewport.
        int x = (int)MathF.Round(r.X * ctx.Width), w = Math.Max(1, (int)MathF.Round(r.Width * ctx.Width));
        int h = Math.Max(1, (int)MathF.Round(r.Height * ctx.Height));
        int y = ctx.Height - (int)MathF.Round(r.Y * ctx.Height) - h; // MonoGame's viewport origin is the top left
        device.Viewport = new Viewport(x, y, w, h);
        // Other flags clear nothing, so the camera draws over the colour and depth already there.
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, Xna.Opaque(cam.BackgroundColor), 1f, 0);
                break;
            case CameraClearFlags.DepthOnly:
                device.Clear(ClearOptions.DepthBuffer, Microsoft.Xna.Framework.Color.Black, 1f, 0);
                break;
        }

        var viewN = cam.WorldToCameraMatrix;
        var view = Xna.Matrix(viewN);
        var projection = Xna.Matrix(cam.ProjectionMatrix);

        // Opaque meshes: any order, the depth buffer sorts them.
        foreach (var m in registry.Meshes)
        {
            if (!m.IsDrawn || !cam.SeesLayer(m.SceneObject.Layer) || m.Material is null || m.Material.IsTransparent) continue;
            meshes.Draw(m, view, projection, transparent: false);
        }
        // Local to this camera and reset once drawn, so the liquid is drawn a single time, in the
        // main camera's view.
        var liquidPending = liquidReady && cam == Camera.Main;

        items.Clear();
        // Runs on through all four loops, so on a full tie meshes come before sprites, then texts,
        // then particles.
        int seq = 0;
        foreach (var m in registry.Meshes)
            if (m.IsDrawn && cam.SeesLayer(m.SceneObject.Layer) && m.Material is { IsTransparent: true })
                items.Add(new Item(m, Kind.Mesh, m.SortingOrder, DepthOf(m, viewN), seq++));
        foreach (var s in registry.Sprites)
            if (s.IsDrawn && s.Sprite is not null && cam.SeesLayer(s.SceneObject.Layer))
                items.Add(new Item(s, Kind.Sprite, s.SortingOrder, DepthOf(s, viewN), seq++));
        foreach (var t in registry.Texts)
            if (t.IsDrawn && !string.IsNullOrEmpty(t.Text) && cam.SeesLayer(t.SceneObject.Layer))
                items.Add(new Item(t, Kind.Text, t.SortingOrder, DepthOf(t, viewN), seq++));
        foreach (var p in registry.Particles)
            if (p.IsDrawn && p.ParticleCount > 0 && cam.SeesLayer(p.SceneObject.Layer))
                items.Add(new Item(p, Kind.Particles, p.SortingOrder, DepthOf(p, viewN), seq++));
        // With nothing transparent the loop below would not run, so the liquid is drawn here.
        if (items.Count == 0)
        {
            if (liquidPending) DrawLiquid(ctx.Device);
            return;
        }
        items.Sort(BackToFront);

        var batch = ctx.Batch;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        // Transparent things are tested against the opaque meshes' depth but write none, so they
        // blend with each other in sorted order.
        batch.Begin(view, projection, DepthStencilState.DepthRead);
        foreach (var it in items)
        {
            // The first item above the backdrop triggers the liquid: one at -500 is drawn before
            // it, one at -499 after. The flush puts the waiting backdrop quads on the target
            // first.
            if (liquidPending && it.Order > BackdropOrder)
            {
                // the sky and clouds go behind the drops: a drop falling from an emitter above the sand stays seen
                batch.Flush();
                DrawLiquid(ctx.Device);
                liquidPending = false;
            }
            switch (it.Kind)
            {
                case Kind.Mesh:
                    // Meshes bypass the batch, so the quads queued before this one have to go out
                    // first to keep the sorted order.
                    batch.Flush();
                    meshes.Draw((MeshRenderer)it.Renderer, view, projection, transparent: true);
                    break;
                case Kind.Sprite:
                    sprites.Draw((SpriteRenderer)it.Renderer, batch);
                    break;
                case Kind.Text:
                    ctx.Text.Draw((TextMesh)it.Renderer, batch);
                    break;
                case Kind.Particles:
                    particles.Draw((ParticleEmitter)it.Renderer, batch, right, up);
                    break;
            }
        }
        batch.Flush();
        // Still pending when the whole list was backdrop; the liquid then goes on top of it.
        if (liquidPending) DrawLiquid(ctx.Device);
        items.Clear();
    }

    /// <summary>
    /// Depth is taken at the object's position alone, so a large mesh or a whole emitter sorts as
    /// one point.
    /// </summary>
    private static float DepthOf(Renderer r, in System.Numerics.Matrix4x4 view) =>
        System.Numerics.Vector3.Transform(r.Transform.Position, view).Z;
}
