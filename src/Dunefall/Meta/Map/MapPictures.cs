using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Meta.Map;

/// <summary>
/// The map's pictures, made in code once per run: the tall slice of sand the road is dug through, the sky behind
/// it, the node badges, the avatar and the gift box. The landscape repeats every block, so the blocks can be
/// stacked in any order without a seam.
/// </summary>
public static class MapPictures
{
    /// <summary>Texels per canvas unit of the landscape.</summary>
    public const float Resolution = 0.35f;

    public const float Width = 1080f;

    /// <summary>Half the width of the dug road.</summary>
    public const float RoadHalfWidth = 60f;

    private static Sprite? balloon, gear, nodeFace, nodeRing, lockIcon, avatarPin, giftBox, bubble, flag, shadow;
    private static readonly Dictionary<(MapTheme, int), Sprite> themed = new();

    /// <summary>The bottom block of the desert: the slice rises out of a dune field with the camp where the road starts.</summary>
    public static Sprite FirstBlock => FirstBlockOf(MapTheme.Desert);

    /// <summary>The desert block that is stacked again and again above the first.</summary>
    public static Sprite RepeatedBlock => RepeatedBlockOf(MapTheme.Desert);

    /// <summary>A warm sky, deep blue at the top fading to a hazy gold at the horizon.</summary>
    public static Sprite Sky => SkyOf(MapTheme.Desert);

    public static Sprite FirstBlockOf(MapTheme theme) => Themed(theme, 0, () => MakeLandscape(true, theme));

    public static Sprite RepeatedBlockOf(MapTheme theme) => Themed(theme, 1, () => MakeLandscape(false, theme));

    public static Sprite SkyOf(MapTheme theme) => Themed(theme, 2, () => MakeSky(theme));

    /// <summary>A cactus, a rock spire or a snowy fir: what stands around the camp in the theme's world.</summary>
    public static Sprite PropOf(MapTheme theme) => Themed(theme, 3, () => MakeProp(theme));

    private static Sprite Themed(MapTheme theme, int kind, Func<Sprite> make)
    {
        if (!themed.TryGetValue((theme, kind), out var sprite)) themed[(theme, kind)] = sprite = make();
        return sprite;
    }

    public static Sprite NodeFace => nodeFace ??= MakeNodeFace();

    public static Sprite NodeRing => nodeRing ??= MakeRing();

    public static Sprite Lock => lockIcon ??= MakeLock();

    public static Sprite Avatar => avatarPin ??= MakeAvatar();

    public static Sprite GiftBox => giftBox ??= MakeGiftBox();

    public static Sprite Bubble => bubble ??= MakeBubble();

    public static Sprite Flag => flag ??= MakeFlag();

    /// <summary>A striped hot-air balloon with its basket, for the balloon-level button.</summary>
    public static Sprite Balloon => balloon ??= MakeBalloon();

    public static Sprite Gear => gear ??= MakeGear();

    public static Sprite Shadow => shadow ??= Procedural.SoftDot(64, name: "MapShadow");

    private const float Tau = MathF.PI * 2f;
    private const float H = MapRoad.BlockHeight;

    /// <summary>Left and right faces of the slice at a height; whole waves per block keep the blocks joined.</summary>
    public static (float left, float right) Edges(float y)
    {
        var left = -420f + 26f * MathF.Sin(Tau * 5 * y / H) + 12f * MathF.Sin(Tau * 13 * y / H + 1f);
        var right = 420f + 24f * MathF.Sin(Tau * 4 * y / H + 2f) + 11f * MathF.Sin(Tau * 11 * y / H + 0.4f);
        return (left, right);
    }

    // ledges cut into the sides: each face steps out sharply and slopes back in; 30 steps a block keep the join
    private static float Ledge(float y, float phase) => Frac(y / 240f + phase);

    // made when the map is first drawn: the two blocks take a good share of start-up and many runs never open the map
    private static Sprite MakeLandscape(bool isFirst, MapTheme theme)
    {
        var name = (isFirst ? "MapFirstBlock" : "MapBlock") + (theme == MapTheme.Desert ? "" : theme.Name);
        return Sprite.Deferred((int)(Width * Resolution), (int)(H * Resolution), () => LandscapeTexture(isFirst, theme, name), Resolution, default, name);
    }

    private static Texture2DData LandscapeTexture(bool isFirst, MapTheme theme, string name)
    {
        var w = (int)(Width * Resolution);
        var h = (int)(H * Resolution);
        var t = new Texture2DData(w, h, name);
        var px = t.Pixels;
        var unit = 1f / Resolution;
        var roadStart = MapRoad.EntryPoint.Y - 40f;
        var strata = theme.Strata;
        var wall = theme.Wall;
        var rim = theme.Rim;
        for (var row = 0; row < h; row++)
        {
            var y = (h - row - 0.5f) * unit;
            var (left, right) = Edges(y);
            if (theme.Ledges > 0f)
            {
                left += theme.Ledges * Ledge(y, 0f);
                right -= theme.Ledges * Ledge(y, 0.45f);
            }
            var roadX = MapRoad.X(y);
            var slope = (MapRoad.X(y + 2f) - MapRoad.X(y - 2f)) / 4f;
            var across = 1f / MathF.Sqrt(1f + slope * slope);
            var strataWobble = 0.5f + 0.5f * MathF.Sin(Tau * 3 * y / H + 0.7f);
            var s = RoadLength(y);
            for (var col = 0; col < w; col++)
            {
                var x = (col + 0.5f) * unit - Width / 2f;
                var flare = 0f;
                var ground = false;
                if (isFirst)
                {
                    // the slice widens into the ground at the bottom of the map
                    flare = MathF.Max(0f, 900f - y) * 0.5f;
                    ground = y < 330f + 55f * MathF.Sin(x / 160f) + 25f * MathF.Sin(x / 61f + 2f);
                }
                var edge = ground ? 999f : MathF.Min(x - (left - flare), (right + flare) - x);
                var i = (row * w + col) * 4;
                if (edge <= 0f)
                {
                    px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 0;
                    continue;
                }

                // strata: soft bands that sway a little across the slice
                var band = (y + theme.Sway * (38f * MathF.Sin(x / 140f + strataWobble * 3f) + 16f * MathF.Sin(x / 47f))) / theme.BandHeight;
                var bi = (int)MathF.Floor(band);
                var bf = band - bi;
                var layers = (int)MathF.Round(H / theme.BandHeight);
                var c = strata[Mod(bi, layers) % strata.Length];
                if (bf > 0.86f) c = Color.Lerp(c, strata[Mod(bi + 1, layers) % strata.Length], (bf - 0.86f) / 0.14f * 0.5f);
                if (bf < 0.05f) c = Color.Lerp(c, wall, theme.Seam); // a thin darker seam between layers

                // mottling and grain
                var mottle = ValueNoise(x / 90f, y / 90f) - 0.5f;
                var grain = Procedural.Hash(col, row, 1 << 20, 7) - 0.5f;
                c = Shade(c, 1f + mottle * 0.1f + grain * 0.07f);

                c = Decorate(theme, c, x, y);

                // the cut faces of the slice are in shade; the very lip catches the sun, or carries snow
                if (edge < 26f) c = Color.Lerp(c, wall, (1f - edge / 26f) * 0.55f);
                if (theme.Snow && edge < 14f) c = Color.Lerp(c, Color.White, edge < 10f ? 0.92f : 0.5f);
                else if (edge < 4f) c = Color.Lerp(c, rim, 0.5f);

                // the road: a channel dug through the slice with packed light edges and a dashed middle
                var dist = MathF.Abs(x - roadX) * across;
                if (isFirst && y < roadStart)
                {
                    // the road begins at the camp with a rounded end
                    dist = Vector2.Distance(new Vector2(x, y), new Vector2(MapRoad.X(roadStart), roadStart));
                }
                if (dist < RoadHalfWidth)
                {
                    var depth = dist / RoadHalfWidth;
                    c = Color.Lerp(theme.DugLight, theme.Dug, depth * depth);
                    c = Shade(c, 1f + grain * 0.05f);
                    if (dist < 7f && Frac(s / 44f) < 0.45f) c = Color.Lerp(c, theme.Dash, 0.85f);
                }
                else if (dist < RoadHalfWidth + 11f) c = Color.Lerp(c, rim, 0.8f);
                else if (dist < RoadHalfWidth + 24f) c = Shade(c, 0.92f + 0.08f * (dist - RoadHalfWidth - 11f) / 13f);

                var alpha = Math.Clamp(edge / unit, 0f, 1f);
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(alpha);
            }
        }
        t.MarkChanged();
        return t;
    }

    // what lies in the slice: pebbles in the sand, boulders in the rock, frost crystals and cracks in the ice
    private static Color Decorate(MapTheme theme, Color c, float x, float y)
    {
        switch (theme.Decor)
        {
            case MapDecor.Pebbles:
                return Stones(c, x, y, theme.Pebble, cell: 60f, chance: 0.12f, minRadius: 5f, maxRadius: 12f);
            case MapDecor.Boulders:
            {
                // boulders, and upright joints in the rock here and there, a layer high
                c = Stones(c, x, y, theme.Pebble, cell: 90f, chance: 0.1f, minRadius: 8f, maxRadius: 17f);
                var layer = (int)MathF.Floor(y / theme.BandHeight);
                var layers = (int)MathF.Round(H / theme.BandHeight);
                var jx = (Procedural.Hash(Mod(layer, layers), 0, 1 << 20, 21) - 0.5f) * 800f;
                var joint = MathF.Abs(x - jx - 10f * MathF.Sin(y / 23f));
                if (Procedural.Hash(Mod(layer, layers), 1, 1 << 20, 22) < 0.6f && joint < 2.2f) c = Color.Lerp(c, theme.Wall, 0.4f);
                return c;
            }
            default:
            {
                if (ValueNoise(x / 90f + 83f, y / 90f) > 0.64f)
                {
                    // a crack in the ice: a dark line with a lit edge
                    var crack = MathF.Abs(ValueNoise(x / 90f + 57f, y / 90f) - 0.5f);
                    if (crack < 0.01f) c = Color.Lerp(c, theme.Wall, 0.4f);
                    else if (crack < 0.02f) c = Color.Lerp(c, Color.White, 0.35f);
                }
                // four-pointed glints of frost, one at most per cell
                var cx = (int)MathF.Floor((x + 540f) / 72f);
                var cy = (int)MathF.Floor(y / 72f);
                if (Procedural.Hash(cx, Mod(cy, 100), 1 << 20, 13) < 0.16f)
                {
                    var ox = (cx + 0.25f + 0.5f * Procedural.Hash(cx, Mod(cy, 100), 1 << 20, 14)) * 72f - 540f;
                    var oy = (cy + 0.25f + 0.5f * Procedural.Hash(cx, Mod(cy, 100), 1 << 20, 15)) * 72f;
                    var r = 9f + 9f * Procedural.Hash(cx, Mod(cy, 100), 1 << 20, 16);
                    var dx = MathF.Abs(x - ox) / r;
                    var dy = MathF.Abs(y - oy) / r;
                    var star = MathF.Sqrt(dx) + MathF.Sqrt(dy);
                    if (star < 1f) c = Color.Lerp(c, Color.White, Math.Clamp((1f - star) * 2.2f, 0f, 0.95f));
                }
                return c;
            }
        }
    }

    // round stones on a lattice, one at most per cell, lit from above
    private static Color Stones(Color c, float x, float y, Color stone, float cell, float chance, float minRadius, float maxRadius)
    {
        var cells = (int)MathF.Round(H / cell);
        var cx = (int)MathF.Floor((x + 540f) / cell);
        var cy = (int)MathF.Floor(y / cell);
        var my = Mod(cy, cells);
        if (Procedural.Hash(cx, my, 1 << 20, 3) >= chance) return c;
        var ox = (cx + 0.25f + 0.5f * Procedural.Hash(cx, my, 1 << 20, 4)) * cell - 540f;
        var oy = (cy + 0.25f + 0.5f * Procedural.Hash(cx, my, 1 << 20, 5)) * cell;
        var r = minRadius + (maxRadius - minRadius) * Procedural.Hash(cx, my, 1 << 20, 6);
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(ox, oy));
        if (d >= r) return c;
        var lit = Math.Clamp((y - oy) / r * 0.5f + 0.5f, 0f, 1f);
        return Color.Lerp(c, Color.Lerp(stone, Color.Lerp(stone, Color.White, 0.4f), lit * 0.6f), 0.6f);
    }

    private static float[]? lengths;

    // arc length of the road from the block's bottom, read from a table by height
    private static float RoadLength(float y)
    {
        if (lengths is null)
        {
            var n = (int)H;
            var l = new float[n + 1];
            var prev = new Vector2(MapRoad.X(0), 0);
            for (var k = 1; k <= n; k++)
            {
                var p = new Vector2(MapRoad.X(k), k);
                l[k] = l[k - 1] + Vector2.Distance(prev, p);
                prev = p;
            }
            lengths = l;
        }
        var j = Math.Clamp((int)y, 0, lengths.Length - 1);
        return lengths[j];
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static float Frac(float v) => v - MathF.Floor(v);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    private static float ValueNoise(float x, float y)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // 80 cells of 90 units make one block, so the noise repeats with the block
        var a = Procedural.Hash(ix, Mod(iy, 80), 1 << 20, 11);
        var b = Procedural.Hash(ix + 1, Mod(iy, 80), 1 << 20, 11);
        var c = Procedural.Hash(ix, Mod(iy + 1, 80), 1 << 20, 11);
        var d = Procedural.Hash(ix + 1, Mod(iy + 1, 80), 1 << 20, 11);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static Sprite MakeSky(MapTheme theme)
    {
        const int w = 8, h = 256;
        var t = new Texture2DData(w, h, "MapSky" + theme.Name);
        for (var row = 0; row < h; row++)
        {
            var v = row / (h - 1f); // 0 at the top
            var c = v < 0.6f ? Color.Lerp(theme.SkyTop, theme.SkyMid, v / 0.6f) : Color.Lerp(theme.SkyMid, theme.SkyLow, (v - 0.6f) / 0.4f);
            for (var x = 0; x < w; x++) t.SetPixel(x, row, c);
        }
        t.MarkChanged();
        return Sprite.Create(t, 100f, default, "MapSky" + theme.Name);
    }

    // the props are drawn in a box of x -1..1 and y 0..2.5 (from the ground up), lit from the upper left
    private static Sprite MakeProp(MapTheme theme)
    {
        const int w = 96, h = 120;
        var name = "MapProp" + theme.Name;
        return Sprite.Deferred(w, h, () =>
        {
            var t = new Texture2DData(w, h, name);
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2((x + 0.5f) / w * 2 - 1, (1 - (y + 0.5f) / h) * 2.5f);
                var c = theme.Prop switch
                {
                    MapProp.Cactus => Cactus(p),
                    MapProp.Spire => Spire(p, theme),
                    _ => Fir(p),
                };
                t.SetPixel(x, y, c);
            }
            t.MarkChanged();
            return t;
        }, w, default, name);
    }

    private static Color Cactus(Vector2 p)
    {
        var green = Color.FromHex("#5FA84A");
        var dark = Color.FromHex("#3E7A35");
        // a trunk with two arms bent upwards, all with round ends
        var trunk = Capsule(p, new Vector2(0, 0.1f), new Vector2(0, 1.95f), 0.26f);
        var leftArm = MathF.Min(Capsule(p, new Vector2(-0.2f, 0.95f), new Vector2(-0.6f, 0.95f), 0.17f), Capsule(p, new Vector2(-0.6f, 0.95f), new Vector2(-0.6f, 1.5f), 0.17f));
        var rightArm = MathF.Min(Capsule(p, new Vector2(0.2f, 1.25f), new Vector2(0.58f, 1.25f), 0.16f), Capsule(p, new Vector2(0.58f, 1.25f), new Vector2(0.58f, 1.75f), 0.16f));
        var d = MathF.Min(trunk, MathF.Min(leftArm, rightArm));
        if (d > 0f) return Color.Clear;
        var c = Color.Lerp(green, dark, Math.Clamp(0.5f + p.X * 0.8f, 0f, 1f));
        // ribs down the trunk
        if (MathF.Abs(p.X) < 0.26f && MathF.Abs(MathF.Abs(p.X) - 0.11f) < 0.025f) c = Color.Lerp(c, dark, 0.6f);
        return c.WithAlpha(Math.Clamp(-d * 48f, 0f, 1f));
    }

    private static Color Spire(Vector2 p, MapTheme theme)
    {
        // a stack of rock slabs narrowing upwards, each a little offset
        var widths = new[] { 0.9f, 0.72f, 0.6f, 0.44f, 0.3f };
        var offsets = new[] { 0f, 0.06f, -0.05f, 0.04f, -0.02f };
        var slab = (int)MathF.Floor(p.Y / 0.46f);
        if (slab < 0 || slab >= widths.Length) return Color.Clear;
        var half = widths[slab];
        var dx = p.X - offsets[slab];
        var inside = half - MathF.Abs(dx);
        if (inside <= 0f) return Color.Clear;
        var c = theme.Strata[(slab * 3) % theme.Strata.Length];
        c = Color.Lerp(c, theme.Wall, Math.Clamp((dx / half) * 0.5f + 0.15f, 0f, 0.6f));
        if (Frac(p.Y / 0.46f) > 0.88f) c = Color.Lerp(c, theme.Rim, 0.5f); // the lit top of each slab
        return c.WithAlpha(Math.Clamp(inside * 48f, 0f, 1f));
    }

    private static Color Fir(Vector2 p)
    {
        var green = Color.FromHex("#2F7A5A");
        var dark = Color.FromHex("#1F5640");
        var bark = Color.FromHex("#6B4226");
        if (MathF.Abs(p.X) < 0.1f && p.Y < 0.4f) return bark;
        // three tiers, each a triangle capped with snow
        for (var k = 2; k >= 0; k--)
        {
            var bottom = 0.3f + k * 0.6f;
            var top = bottom + 1.0f;
            if (p.Y < bottom || p.Y > top) continue;
            var half = (1f - (p.Y - bottom) / (top - bottom)) * (0.95f - k * 0.2f);
            if (MathF.Abs(p.X) > half) continue;
            var c = Color.Lerp(green, dark, Math.Clamp(0.5f + p.X, 0f, 1f));
            // snow lies on the upper part of each tier, in a wavy line
            if (p.Y > bottom + 0.45f + 0.06f * MathF.Sin(p.X * 18f)) c = Color.Lerp(Color.White, Color.FromHex("#D4E8F6"), Math.Clamp(p.X + 0.3f, 0f, 1f));
            return c;
        }
        return Color.Clear;
    }

    // signed distance to a round-ended segment
    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    // a disc with a soft top light and a darker lower rim; tinted by the image colour
    private static Sprite MakeNodeFace()
    {
        const int size = 128;
        var t = new Texture2DData(size, size, "MapNodeFace");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var r = p.Length();
            var cover = Math.Clamp((0.96f - r) * size / 2f + 0.5f, 0f, 1f);
            var k = 1f;
            if (r > 0.8f) k = 0.72f; // rim
            else k = 1f + 0.22f * Math.Clamp(p.Y, 0f, 1f) - 0.1f * Math.Clamp(-p.Y, 0f, 1f);
            var shine = Math.Clamp(1f - Vector2.Distance(p, new Vector2(-0.25f, 0.42f)) / 0.3f, 0f, 1f) * 0.5f;
            var c = new Color(Math.Clamp(k, 0, 1), Math.Clamp(k, 0, 1), Math.Clamp(k, 0, 1));
            c = Color.Lerp(c, Color.White, shine);
            t.SetPixel(x, y, c.WithAlpha(cover));
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, "MapNodeFace");
    }

    private static Sprite MakeRing()
    {
        const int size = 128;
        var t = new Texture2DData(size, size, "MapNodeRing");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var r = p.Length();
            var a = Math.Clamp(1f - MathF.Abs(r - 0.82f) / 0.14f, 0f, 1f);
            t.SetPixel(x, y, Color.White.WithAlpha(a * a));
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, "MapNodeRing");
    }

    private static Sprite MakeLock()
    {
        const int size = 96;
        var t = new Texture2DData(size, size, "MapLock");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var body = MathF.Abs(p.X) < 0.55f && p.Y > -0.75f && p.Y < 0.1f;
            var ring = p.Y >= 0.05f && MathF.Abs(new Vector2(p.X, p.Y - 0.1f).Length() - 0.36f) < 0.11f;
            var hole = new Vector2(p.X, p.Y + 0.3f).Length() < 0.12f;
            var c = body || ring ? Color.White : Color.Clear;
            if (hole) c = Color.Clear;
            t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, "MapLock");
    }

    // a round pin with the digger's face under a yellow hard hat
    private static Sprite MakeAvatar()
    {
        const int w = 128, h = 160;
        var t = new Texture2DData(w, h, "MapAvatar");
        var pin = Color.FromHex("#E0526E");
        var pinDark = Color.FromHex("#A8324E");
        var skin = Color.FromHex("#F7C9A0");
        var hat = Color.FromHex("#FFC93C");
        var hatDark = Color.FromHex("#D89A1C");
        var ink = Color.FromHex("#4A2C17");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // units: x -1..1 across, y from 1.25 at the top to -1.25 at the bottom
            var p = new Vector2((x + 0.5f) / w * 2 - 1, (1 - (y + 0.5f) / h * 2) * 1.25f);
            var head = new Vector2(0, 0.36f);
            var rr = Vector2.Distance(p, head);
            var inPin = rr < 0.86f;
            // the point of the pin
            if (!inPin && p.Y < 0.2f && p.Y > -1.2f)
            {
                var halfWidth = 0.72f * (p.Y + 1.2f) / 1.3f;
                inPin = MathF.Abs(p.X) < halfWidth;
            }
            if (!inPin) { t.SetPixel(x, y, Color.Clear); continue; }
            var c = Color.Lerp(pinDark, pin, Math.Clamp(0.6f + p.Y * 0.5f - p.X * 0.2f, 0f, 1f));
            var face = Vector2.Distance(p, head + new Vector2(0, -0.05f));
            if (face < 0.62f)
            {
                c = skin;
                // hard hat over the top of the face, with a brim
                if (p.Y > head.Y + 0.02f) c = Color.Lerp(hatDark, hat, Math.Clamp((p.Y - head.Y) * 3f, 0f, 1f));
                if (MathF.Abs(p.Y - (head.Y + 0.03f)) < 0.05f) c = hatDark;
                // eyes and smile
                if (Vector2.Distance(p, head + new Vector2(-0.2f, -0.15f)) < 0.07f || Vector2.Distance(p, head + new Vector2(0.2f, -0.15f)) < 0.07f) c = ink;
                var m = Vector2.Distance(p, head + new Vector2(0, -0.2f));
                if (m > 0.24f && m < 0.31f && p.Y < head.Y - 0.32f) c = ink;
                // cheeks
                if (Vector2.Distance(p, head + new Vector2(-0.36f, -0.3f)) < 0.08f || Vector2.Distance(p, head + new Vector2(0.36f, -0.3f)) < 0.08f)
                    c = Color.Lerp(c, pin, 0.35f);
            }
            else if (face < 0.68f) c = pinDark;
            t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return Sprite.Create(t, w, default, "MapAvatar");
    }

    private static Sprite MakeGiftBox()
    {
        const int size = 128;
        var t = new Texture2DData(size, size, "MapGiftBox");
        var red = Color.FromHex("#E0526E");
        var redDark = Color.FromHex("#B23A55");
        var ribbon = Color.FromHex("#FFC93C");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var c = Color.Clear;
            var inBox = MathF.Abs(p.X) < 0.66f && p.Y > -0.8f && p.Y < 0.2f;
            var inLid = MathF.Abs(p.X) < 0.78f && p.Y >= 0.2f && p.Y < 0.44f;
            if (inBox) c = Color.Lerp(redDark, red, Math.Clamp(0.5f - p.X * 0.6f, 0f, 1f));
            if (inLid) c = Color.Lerp(red, Color.White, 0.12f);
            if ((inBox || inLid) && MathF.Abs(p.X) < 0.12f) c = ribbon;
            if (inLid && MathF.Abs(p.Y - 0.32f) < 0.07f) c = ribbon;
            // the bow: two loops above the lid
            var l = new Vector2(p.X + 0.24f, p.Y - 0.6f);
            var r = new Vector2(p.X - 0.24f, p.Y - 0.6f);
            if (c.A == 0 && ((l.X * l.X / 0.07f + l.Y * l.Y / 0.025f) < 1f || (r.X * r.X / 0.07f + r.Y * r.Y / 0.025f) < 1f)) c = ribbon;
            if (c.A == 0 && new Vector2(p.X, p.Y - 0.55f).Length() < 0.1f) c = ribbon;
            t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, "MapGiftBox");
    }

    private static Sprite MakeBubble()
    {
        const int size = 128;
        var t = new Texture2DData(size, size, "MapBubble");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var r = p.Length();
            var cover = Math.Clamp((0.97f - r) * size / 2f, 0f, 1f);
            var a = 0.18f + 0.55f * MathF.Pow(Math.Clamp(r, 0f, 1f), 6f);
            var shine = Math.Clamp(1f - Vector2.Distance(p, new Vector2(-0.38f, 0.45f)) / 0.2f, 0f, 1f);
            // a bluer rim, so the glass still shows against pale ground such as ice
            var c = Color.Lerp(Color.Lerp(Color.FromHex("#DFF4FF"), Color.FromHex("#7FBCE0"), MathF.Pow(Math.Clamp(r, 0f, 1f), 8f)), Color.White, shine);
            t.SetPixel(x, y, c.WithAlpha(cover * Math.Clamp(a + shine, 0f, 1f)));
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, "MapBubble");
    }

    // a pennant on a pole, for the camp at the start of the road
    private static Sprite MakeFlag()
    {
        const int size = 128;
        var t = new Texture2DData(size, size, "MapFlag");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size, 1 - (y + 0.5f) / size);
            var c = Color.Clear;
            if (p.X > 0.22f && p.X < 0.28f && p.Y < 0.95f) c = Color.FromHex("#6B4226");
            var wave = 0.03f * MathF.Sin(p.X * 14f);
            if (p.X >= 0.28f && p.X < 0.9f && p.Y > 0.55f + wave + (p.X - 0.28f) * 0.3f && p.Y < 0.92f + wave - (p.X - 0.28f) * 0.3f)
                c = Color.FromHex("#E0526E");
            t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, "MapFlag");
    }

    private static Sprite MakeBalloon()
    {
        const int w = 112, h = 144;
        var t = new Texture2DData(w, h, "MapBalloon");
        var red = Color.FromHex("#E0526E");
        var cream = Color.FromHex("#FFF4DC");
        var gold = Color.FromHex("#FFC93C");
        var basket = Color.FromHex("#8A5A32");
        var rope = Color.FromHex("#5E3B20");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // x -1..1, y 1.3 at the top to -1.3 at the bottom
            var p = new Vector2((x + 0.5f) / w * 2 - 1, (1 - (y + 0.5f) / h * 2) * 1.3f);
            var c = Color.Clear;
            // the envelope: a circle narrowing into a rounded point
            var q = new Vector2(p.X, p.Y - 0.42f);
            var inEnvelope = q.Length() < 0.86f;
            if (!inEnvelope && q.Y < 0 && q.Y > -1.12f) inEnvelope = MathF.Abs(q.X) < 0.86f * MathF.Sqrt(MathF.Max(0f, 1f - (q.Y / 1.12f) * (q.Y / 1.12f))) * (1f + q.Y * 0.45f);
            if (inEnvelope)
            {
                // vertical gores that curve with the envelope
                var gore = (int)MathF.Floor((MathF.Asin(Math.Clamp(q.X / 0.9f, -1f, 1f)) / MathF.PI + 0.5f) * 5f);
                // red and gold gores with a cream band: cream gores vanished into the button's cream face
                c = gore % 2 == 0 ? red : gold;
                if (MathF.Abs(q.Y + 0.25f) < 0.07f) c = cream;
                var light = Math.Clamp(0.35f - Vector2.Distance(q, new Vector2(-0.35f, 0.4f)) * 0.4f, 0f, 0.35f);
                c = Color.Lerp(c, Color.White, light);
                var dark = Math.Clamp((q.X - 0.2f) * 0.35f, 0f, 0.25f);
                c = Color.Lerp(c, Color.Black, dark);
            }
            // ropes and basket
            if (p.Y < -0.62f && p.Y > -0.98f && (MathF.Abs(p.X - (-0.22f + (p.Y + 0.62f) * 0.2f)) < 0.035f || MathF.Abs(p.X - (0.22f - (p.Y + 0.62f) * 0.2f)) < 0.035f)) c = rope;
            if (p.Y <= -0.98f && p.Y > -1.26f && MathF.Abs(p.X) < 0.25f) c = Color.Lerp(basket, Color.Black, (p.Y + 0.98f) < -0.22f ? 0.2f : 0f);
            t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return Sprite.Create(t, w, default, "MapBalloon");
    }

    private static Sprite MakeGear()
    {
        const int size = 96;
        var t = new Texture2DData(size, size, "MapGear");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var r = p.Length();
            var a = MathF.Atan2(p.Y, p.X);
            var tooth = MathF.Cos(a * 8f) > 0.1f ? 0.9f : 0.7f;
            var cover = Math.Clamp((tooth - r) * size / 2f, 0f, 1f) * Math.Clamp((r - 0.3f) * size / 2f, 0f, 1f);
            t.SetPixel(x, y, Color.White.WithAlpha(cover));
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, "MapGear");
    }
}
