/*
 * Assembles the demo from code alone: a camera first, then scenery, moving objects and the
 * interface, each builder creating its own scene objects. The sand and the drops share one curve
 * for the channel's height, which is what keeps the drops inside the hole. Small geometry helpers
 * produce the rings that are merged into meshes, and pictures are generated instead of loaded.
 * Once built, the scene runs on its tweens and components: the camera is refitted to the window
 * every frame, and the button's click handler updates the counter, bar and particles handed to it
 * here.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Terrain;

namespace Dunefall.Desktop.Demo;

/// <summary>
/// A small scene that exercises every kind of drawing until the game's own scene exists: a sand slab with a dug
/// channel, a lit spinning gem, drops that bob on tweens, text, particles and a button that reacts to clicks.
/// </summary>
internal static class DemoScene
{
    /// <summary>World units across the portrait view.</summary>
    public const float ViewWidth = 9f;

    /// <summary>
    /// Adds everything to the running scene and returns nothing. The builders pass no objects to
    /// one another, but the positions they use are all chosen for this camera and this view width.
    /// </summary>
    public static void Build(DesktopOptions options)
    {
        // The tag matters beyond this method: the button's handler looks the camera up through
        // Camera.Main to place its burst, and skips the burst when there is none.
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera looks towards larger z, so a smaller z is nearer. The layers run from the sky
        // at 50 and the sun at 40 through the sand at 0 to 1, the drops at -0.5 and the gem at -1
        // to the titles at -2.
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#8fd3ff");
        camObj.AddComponent<FitWidth>().Width = ViewWidth;

        BuildSky();
        BuildSand();
        BuildDrops();
        BuildGem();
        BuildTitle();
        BuildInterface();
    }

    /// <summary>
    /// Sorting orders -100, -90 and -89 draw the sky, the sun's glow and its core in that order,
    /// behind sprites with a higher order.
    /// </summary>
    private static void BuildSky()
    {
        var sky = new SceneObject("Sky");
        sky.Transform.Position = new Vector3(0, 0, 50);
        var tex = Procedural.VerticalGradient(4, 256, Color.FromHex("#6ec6ff"), Color.FromHex("#fff0d2"), "Sky");
        var r = sky.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(tex, 4f / 12f); // 12 × 768 units before scaling: far larger than any view
        r.SortingOrder = -100;
        // Squeezes the 768 units of height to about 23, so that the whole gradient falls roughly
        // within the view. A 9:16 window shows 9 by 16 units, which 12 by 23 still covers.
        sky.Transform.LocalScale = new Vector3(1, 0.03f, 1);

        var sun = new SceneObject("Sun");
        sun.Transform.Position = new Vector3(2.7f, 2.6f, 40);
        var s = sun.AddComponent<SpriteRenderer>();
        s.Sprite = Procedural.SoftDot(128);
        s.Color = Color.FromHex("#fff3b0");
        s.SortingOrder = -90;
        sun.Transform.LocalScale = new Vector3(3.2f);
        var core = new SceneObject("Core", sun.Transform).AddComponent<SpriteRenderer>();
        core.Sprite = Procedural.Circle(128);
        core.Color = Color.FromHex("#ffe066");
        core.SortingOrder = -89;
        // Relative to the sun, whose scale is 3.2: the core ends up at 0.42 * 3.2 = 1.344. Being a
        // child, it also follows if the sun is moved.
        core.Transform.LocalScale = new Vector3(0.42f);
        core.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
    }

    /// <summary>
    /// Builds two slabs: the sand with the channel cut out of it, and a darker, slightly wider band
    /// that shows through the hole.
    /// </summary>
    private static void BuildSand()
    {
        var outer = new List<Vector2>();
        const int steps = 48;
        // The outline runs counterclockwise: the two bottom corners from left to right, then the
        // surface from right to left. That is why the loop counts down; counting up would make the
        // outline cross itself.
        outer.Add(new Vector2(-5, -9));
        outer.Add(new Vector2(5, -9));
        for (int i = steps; i >= 0; i--)
        {
            float x = -5 + 10f * i / steps;
            // Two sine waves of different length make the dunes look irregular. Their heights add
            // up to 0.5 at most, so the surface stays between y 0.1 and 1.1.
            float y = 0.6f + 0.35f * MathF.Sin(x * 1.3f) + 0.15f * MathF.Sin(x * 3.1f + 1);
            outer.Add(new Vector2(x, y));
        }
        // the channel the player "dug": a sweeping band of overlapping discs, merged into one hole
        var discs = new List<IReadOnlyList<Vector2>>();
        // The 41 centres lie 0.14 apart in x and less than 0.35 apart overall, well under the disc
        // diameter of 1.1. Neighbours therefore overlap and merge into one band; far fewer steps
        // or a much smaller radius would break it into separate holes.
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            var c = new Vector2(-2.8f + 5.6f * t, ChannelY(t));
            discs.Add(Disc(c, 0.55f, 20));
        }
        // A null result is treated as no holes, which leaves a solid slab of sand.
        var holes = MeshCreator.CreateSimplifiedShapes(discs) ?? new List<List<Vector2>>();
        var shapes = new List<IReadOnlyList<Vector2>?> { outer };
        foreach (var h in holes) shapes.Add(h);

        var mesh = new Mesh { Name = "Sand" };
        // The front face lies at z 0, towards the camera, and the slab is one unit deep. The
        // outline is the first shape in the list and the channel follows it.
        MeshCreator.BuildSlab(shapes, new Vector3(0, 0, 0), new Vector3(0, 0, 1), mesh,
            Vector4.One, new Vector4(0.55f, 0.45f, 0.35f, 1));
        var sand = new SceneObject("Sand");
        var r = sand.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material("Ground")
        {
            Texture = SandTexture(),
            TextureScale = new Vector2(0.25f, 0.25f),
        };

        // the darker rim a cut leaves, seen from the front: the same channel a little wider, behind the sand face
        var rimShapes = MeshCreator.CreateSimplifiedShapes(discs.Select(d => (IReadOnlyList<Vector2>)Grow(d, 0.12f)).ToList());
        var rim = new Mesh { Name = "Channel Back" };
        // Without rim shapes the mesh stays empty, yet the object below is still created with it.
        // The slab starts at z 0.9, inside the sand that ends at 1, so no gap opens between the
        // two.
        if (rimShapes is not null)
            MeshCreator.BuildSlab(rimShapes.Cast<IReadOnlyList<Vector2>?>().ToList(), new Vector3(0, 0, 0.9f), new Vector3(0, 0, 1.2f), rim,
                new Vector4(0.42f, 0.3f, 0.22f, 1), new Vector4(0.3f, 0.2f, 0.15f, 1));
        var back = new SceneObject("Channel Back").AddComponent<MeshRenderer>();
        back.Mesh = rim;
        // Reuses the sand's texture, which saves computing the noise a second time and keeps the
        // grain alike on both.
        back.Material = new Material("Channel") { Texture = r.Material.Texture, TextureScale = new Vector2(0.25f, 0.25f) };
    }

    /// <summary>
    /// Places six drops along the channel, each with a highlight as its child so that the two bob
    /// together.
    /// </summary>
    private static void BuildDrops()
    {
        var colors = new[] { "#ff4f8b", "#ff4f8b", "#4fb8ff", "#ff4f8b", "#9b6bff", "#ff4f8b" };
        for (int i = 0; i < colors.Length; i++)
        {
            // The half step centres each drop in its sixth of the channel: t runs from 0.083 to
            // 0.917, so none sits right at an end.
            float t = (i + 0.5f) / colors.Length;
            // Uses the same x formula and height curve as the channel's discs, so a change to
            // either must be made for both. The drop sits 0.2 below the centre line and half a
            // unit in front of the sand face.
            var pos = new Vector3(-2.8f + 5.6f * t, ChannelY(t) - 0.2f, -0.5f);
            var drop = new SceneObject($"Drop {i}");
            drop.Transform.Position = pos;
            var body = drop.AddComponent<SpriteRenderer>();
            body.Sprite = Procedural.Circle(96);
            body.Color = Color.FromHex(colors[i]);
            drop.Transform.LocalScale = new Vector3(0.62f);
            var shine = new SceneObject("Shine", drop.Transform).AddComponent<SpriteRenderer>();
            shine.Sprite = Procedural.SoftDot(64);
            shine.Color = Color.White.WithAlpha(0.75f);
            shine.SortingOrder = 1;
            shine.Transform.LocalPosition = new Vector3(-0.18f, 0.18f, -0.01f);
            shine.Transform.LocalScale = new Vector3(0.4f);
            // Moves up by 0.18 and back without end. The time for one way grows from 0.7 s for the
            // first drop to 1.2 s for the last, so they drift out of step instead of moving as one
            // row.
            drop.Transform.MoveYTo(pos.Y + 0.18f, 0.7f + 0.1f * i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>
    /// Builds a six-sided prism that turns about its own middle, and a particle source at the same
    /// spot.
    /// </summary>
    private static void BuildGem()
    {
        var ring = new List<Vector2>();
        for (int i = 0; i < 6; i++)
        {
            // Starting at a quarter turn puts the first corner at the top; the others follow
            // counterclockwise, 60 degrees apart.
            float a = MathF.PI / 2 + i * MathF.Tau / 6;
            ring.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.9f);
        }
        var mesh = new Mesh { Name = "Gem" };
        // The depth runs from -0.3 to 0.3, centred on the object's origin. An off-centre slab
        // would swing around the axis instead of spinning in place.
        MeshCreator.BuildSlab(new List<IReadOnlyList<Vector2>?> { ring }, new Vector3(0, 0, -0.3f), new Vector3(0, 0, 0.3f), mesh,
            new Vector4(0.35f, 0.95f, 0.75f, 1), new Vector4(0.12f, 0.55f, 0.45f, 1));
        var gem = new SceneObject("Gem");
        gem.Transform.Position = new Vector3(-2.5f, 2.3f, -1);
        var r = gem.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material("Gem") { Lit = true };
        var spin = gem.AddComponent<Spinner>();
        spin.Axis = new Vector3(0.2f, 1, 0.1f);
        // One full turn takes about 5.1 seconds.
        spin.DegreesPerSecond = 70;
        // Begins at about 34 degrees, so the sides show from the first frame; the spinner
        // multiplies its steps onto this rotation.
        gem.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);

        // A separate object and not a child of the gem, so the gem's spinning does not carry the
        // emitter round with it. If the gem is moved, this position has to be changed as well.
        var sparkle = new SceneObject("Sparkle");
        sparkle.Transform.Position = new Vector3(-2.5f, 2.3f, -1.5f);
        var p = sparkle.AddComponent<ParticleEmitter>();
        p.Looping = true;
        p.PlayOnAwake = true;
        p.EmissionRate = 14;
        p.SpreadAngle = 180;
        p.StartSpeed = new FloatRange(0.4f, 1.1f);
        p.StartSize = new FloatRange(0.12f, 0.3f);
        p.StartLifetime = new FloatRange(0.8f, 1.6f);
        p.StartColorMin = Color.FromHex("#ffffff");
        p.StartColorMax = Color.FromHex("#b8fff0");
        p.Gravity = new Vector3(0, -0.6f, 0);
        p.EndSizeFactor = 0.3f;
        p.Additive = true;
        p.Seed = 11;
    }

    /// <summary>
    /// Puts two lines of world-space text above the sand; as they are not part of the canvas, they
    /// scale with the camera's view.
    /// </summary>
    private static void BuildTitle()
    {
        var title = new SceneObject("Title");
        title.Transform.Position = new Vector3(0, 5.2f, -2);
        var t = title.AddComponent<TextMesh>();
        t.Text = "Dunefall";
        t.Bold = true;
        t.CharacterSize = 1.5f;
        t.FontSize = 96;
        t.Color = Color.White;
        t.OutlineWidth = 4;
        t.OutlineColor = Color.FromHex("#1f5f8b").WithAlpha(0.9f);
        // The -1 repeats the punch without end, each round lasting 1.2 seconds.
        title.Transform.PunchScale(new Vector3(0.12f, 0.12f, 0), 1.2f, 6).SetLoops(-1);

        var sub = new SceneObject("Subtitle");
        sub.Transform.Position = new Vector3(0, 4.1f, -2);
        var s = sub.AddComponent<TextMesh>();
        s.Text = "dig a path, lead the drops home";
        s.CharacterSize = 0.42f;
        s.FontSize = 48;
        s.Color = Color.FromHex("#1f4e6b");
    }

    /// <summary>
    /// Creates the canvas with its counter, progress bar and button, then hands the parts that
    /// change to the button's component.
    /// </summary>
    private static void BuildInterface()
    {
        var canvas = RectTransform.Create("Canvas").SceneObject.AddComponent<Canvas>();
        var root = canvas.Transform;
        // Drawn in white so that each image's own colour decides the tint.
        var panel = Procedural.RoundedRect(96, 96, 40, Color.White, name: "Panel");

        // top bar: a counter and a progress bar
        var bar = RectTransform.Create("Top Bar", root);
        // Anchored to both top corners, the bar follows the canvas width: 60 units narrower than
        // it, 150 high, with its top edge 30 below the canvas top.
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-60, 150);
        bar.AnchoredPosition = new Vector2(0, -30);
        var barImage = bar.SceneObject.AddComponent<Image>();
        barImage.Sprite = panel;
        barImage.Type = ImageType.Sliced;
        barImage.Color = Color.White.WithAlpha(0.82f);

        var count = RectTransform.Create("Count", bar);
        count.AnchorMin = new Vector2(0, 0);
        count.AnchorMax = new Vector2(0.5f, 1);
        count.SizeDelta = new Vector2(-50, 0);
        count.AnchoredPosition = new Vector2(10, 0);
        var countText = count.SceneObject.AddComponent<Text>();
        // Must agree with the text the click handler writes, including the total of 6; otherwise
        // the wording changes at the first press.
        countText.Value = "Drops home: 0 / 6";
        countText.FontSize = 50;
        countText.Bold = true;
        countText.Alignment = Dunefall.Engine.UI.TextAnchor.MiddleLeft;
        countText.Color = Color.FromHex("#1f4e6b");

        var track = RectTransform.Create("Progress", bar);
        // Takes the right part of the bar, from 55 % of its width, while the counter's anchors end
        // at 50 %, so the two stay apart at different widths.
        track.AnchorMin = new Vector2(0.55f, 0.5f);
        track.AnchorMax = new Vector2(1, 0.5f);
        track.SizeDelta = new Vector2(-50, 44);
        track.AnchoredPosition = new Vector2(-20, 0);
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Sprite = Procedural.RoundedRect(64, 32, 16, Color.White, name: "Track");
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = Color.FromHex("#c9dde8");
        var fill = RectTransform.Create("Fill", track);
        fill.Stretch();
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = Sprite.Create(Procedural.VerticalGradient(4, 32, Color.FromHex("#ff8fb4"), Color.FromHex("#ff3f7f"), "Fill"), 100f);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        // The value the click handler's formula gives for zero drops, so the first press animates
        // on from here without a jump.
        fillImage.FillAmount = 0.15f;

        // the button
        var buttonRt = RectTransform.Create("Button", root);
        buttonRt.AnchorMin = buttonRt.AnchorMax = new Vector2(0.5f, 0);
        buttonRt.AnchoredPosition = new Vector2(0, 170);
        buttonRt.SizeDelta = new Vector2(640, 170);
        var buttonImage = buttonRt.SceneObject.AddComponent<Image>();
        buttonImage.Sprite = Procedural.RoundedRect(128, 128, 56, Color.White, 8, Color.FromHex("#00000033"), name: "Button");
        buttonImage.Type = ImageType.Sliced;
        // Equal to the first entry of the handler's colour list, which makes the fourth press
        // return to the starting look.
        buttonImage.Color = Color.FromHex("#ff7a59");
        var button = buttonRt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        var labelRt = RectTransform.Create("Label", buttonRt);
        labelRt.Stretch();
        var label = labelRt.SceneObject.AddComponent<Text>();
        label.Value = "Press me";
        label.FontSize = 64;
        label.Bold = true;
        label.Shadow = true;

        // Needs no position here: the click handler moves it under the button and emits 24
        // particles on each press.
        var burst = new SceneObject("Burst");
        var p = burst.AddComponent<ParticleEmitter>();
        p.SpreadAngle = 180;
        p.StartSpeed = new FloatRange(1.5f, 3.5f);
        p.StartSize = new FloatRange(0.15f, 0.35f);
        p.StartLifetime = new FloatRange(0.5f, 0.9f);
        p.StartColorMin = Color.FromHex("#ffd166");
        p.StartColorMax = Color.FromHex("#ff7a59");
        p.Gravity = new Vector3(0, -6, 0);
        p.SortingOrder = 12;

        var demo = buttonRt.SceneObject.AddComponent<DemoButton>();
        demo.Background = buttonImage;
        demo.Label = label;
        demo.Counter = countText;
        demo.Progress = fillImage;
        demo.Burst = p;
        // Subscribed once all the references are filled in. The handler skips null targets
        // silently, so a forgotten assignment would show only as a missing effect.
        button.OnClick += demo.Pressed;
    }

    /// <summary>Warm sand: grain noise over soft horizontal strata; tiles.</summary>
    private static Texture2DData SandTexture()
    {
        // Both coordinates are divided by this size and so never reach 1; the last row and column
        // do not duplicate the first when the picture repeats.
        const int size = 256;
        var t = new Texture2DData(size, size, "Sand") { Wrap = TextureWrap.Repeat };
        var light = Color.FromHex("#f2c66d");
        var dark = Color.FromHex("#d99a4e");
        for (int y = 0; y < size; y++)
        {
            float v = (float)y / size;
            // Three whole waves fit the height, and the noise that bends them tiles too, so the
            // top edge meets the bottom without a seam. The noise is read at a fixed u, which
            // keeps each stratum level across its row and lets it be computed once per row.
            float strata = 0.5f + 0.5f * MathF.Sin(v * MathF.Tau * 3 + 2f * Procedural.TileableNoise(0.1f, v, 4, 2, 5));
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size;
                float grain = Procedural.Hash(x, y, size, 17);
                float n = Procedural.TileableNoise(u, v, 8, 4, 3);
                // The weights add up to 1, so with all three inputs between 0 and 1 the mix stays
                // in that range: 0 gives the dark sand, 1 the light.
                float k = 0.55f * strata + 0.3f * n + 0.15f * grain;
                t.SetPixel(x, y, Color.Lerp(dark, light, k));
            }
        }
        // Called once after the last pixel is set, not for every pixel.
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Height of the channel's centre line for t from 0 (left) to 1 (right): a steady fall with a
    /// sine wave on top. It starts at -0.45 and ends near -0.45 - 4.9 + 0.59 = -4.76.
    /// </summary>
    private static float ChannelY(float t) => -0.45f - 4.9f * t + 1.0f * MathF.Sin(t * MathF.PI * 2.2f);

    /// <summary>
    /// Returns n corners counterclockwise, starting at the right. The first is not repeated at the
    /// end, so the ring closes implicitly; with n = 20 they are 18 degrees apart.
    /// </summary>
    private static List<Vector2> Disc(Vector2 c, float r, int n)
    {
        var list = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            list.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return list;
    }

    /// <summary>
    /// Moves each point away from the average of all points by the given distance. This suits round
    /// shapes such as the discs here. The ring must not be empty, and no point may coincide with
    /// the centre, as it would have no direction to move in.
    /// </summary>
    private static List<Vector2> Grow(IReadOnlyList<Vector2> ring, float by)
    {
        var c = Vector2.Zero;
        foreach (var p in ring) c += p;
        c /= ring.Count;
        var list = new List<Vector2>(ring.Count);
        foreach (var p in ring) list.Add(c + Vector2.Normalize(p - c) * ((p - c).Length() + by));
        return list;
    }
}

/// <summary>Keeps a fixed world width across the view whatever the window's shape.</summary>
internal sealed class FitWidth : Component
{
    public float Width = 9f;

    /// <summary>
    /// Runs every frame, so resizing the window takes effect at once. The orthographic size is half
    /// the visible height: at 540 by 960 it is 9 * 0.5 * 960 / 540 = 8, so 16 units are visible
    /// from top to bottom. The lower limit of 1 avoids dividing by a zero width.
    /// </summary>
    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam is null) return;
        cam.OrthographicSize = Width * 0.5f * Screen.Height / Math.Max(1, Screen.Width);
    }

    /// <summary>
    /// Sets the size once at the start as well, without waiting for the first late update.
    /// </summary>
    protected override void Start() => LateUpdate();
}
