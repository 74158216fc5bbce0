using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Dunefall.Desktop.Release;

/// <summary>
/// The game's icon, drawn in code at any size: a rounded tile of sky over striped sand, a channel dug down through
/// it and a soda drop rolling in. Written as PNG, as a Windows .ico and as a macOS .icns for the release builds, and
/// set on the window at start.
/// </summary>
internal static class GameIcon
{
    public const string BaseName = "dunefall";

    private static readonly Vector3 SkyTop = Rgb(0x6E, 0xC3, 0xEE), SkyLow = Rgb(0xFC, 0xE6, 0xB8);
    private static readonly Vector3 SandLight = Rgb(0xF2, 0xC9, 0x7D), SandDark = Rgb(0xD9, 0x9A, 0x4E);
    private static readonly Vector3 Channel = Rgb(0xB5, 0x7A, 0x3E), Outline = Rgb(0x4A, 0x2C, 0x1A);
    private static readonly Vector3 Soda = Rgb(0xE2, 0x3E, 0x5C), SodaDeep = Rgb(0xA8, 0x1E, 0x3E);

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>RGBA bytes, row by row from the top, <paramref name="size"/> × <paramref name="size"/>.</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var rgba = new byte[size * size * 4];
        const int samples = 3; // 3 × 3 supersampling for smooth edges
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            Vector4 sum = Vector4.Zero;
            for (int sy = 0; sy < samples; sy++)
            for (int sx = 0; sx < samples; sx++)
            {
                var p = new Vector2((px + (sx + 0.5f) / samples) / size, (py + (sy + 0.5f) / samples) / size);
                var (c, a) = Shade(p);
                sum += new Vector4(c * a, a);
            }
            sum /= samples * samples;
            int i = (py * size + px) * 4;
            var colour = sum.W > 0 ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
            rgba[i] = ToByte(colour.X);
            rgba[i + 1] = ToByte(colour.Y);
            rgba[i + 2] = ToByte(colour.Z);
            rgba[i + 3] = ToByte(sum.W);
        }
        return rgba;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Colour and coverage at a point of the unit square (y down).</summary>
    private static (Vector3, float) Shade(Vector2 p)
    {
        // the tile: a rounded square with a thin dark rim
        float tile = RoundedBox(p - new Vector2(0.5f), new Vector2(0.46f), 0.2f);
        if (tile > 0f) return (Vector3.Zero, 0f);
        float horizon = 0.34f + 0.025f * MathF.Sin(p.X * 9f);
        Vector3 c;
        if (p.Y < horizon) c = Vector3.Lerp(SkyTop, SkyLow, p.Y / horizon);
        else
        {
            float stripe = MathF.Sin((p.Y - horizon) * 34f + MathF.Sin(p.X * 7f) * 1.6f);
            c = Vector3.Lerp(SandLight, SandDark, Smooth(-0.15f, 0.15f, stripe) * 0.75f);
            c *= 1f - 0.18f * (p.Y - horizon); // a little darker deeper down
        }
        // the channel: a dug curve from the surface down to the bottom right, walls shaded darker
        float channel = CurveDistance(p) - 0.075f;
        if (p.Y > horizon - 0.02f && channel < 0f) c = Vector3.Lerp(Channel, Channel * 0.7f, Smooth(-0.075f, 0f, channel));
        // the drop, in the channel near the top
        var dropCentre = new Vector2(0.5f, 0.47f);
        float drop = Drop(p - dropCentre, 0.16f);
        if (drop < 0.02f)
        {
            var shade = Vector3.Lerp(Soda, SodaDeep, Math.Clamp((p.Y - 0.35f) / 0.45f + (p.X - 0.5f), 0f, 1f));
            var shine = Smooth(0.04f, 0.03f, Vector2.Distance(p, dropCentre + new Vector2(-0.065f, -0.045f)));
            shade = Vector3.Lerp(shade, Vector3.One, shine * 0.85f);
            c = drop < 0f ? Vector3.Lerp(Outline, shade, Smooth(0f, -0.015f, drop)) : Vector3.Lerp(c, Outline, Smooth(0.02f, 0.005f, drop));
        }
        // rim
        c = Vector3.Lerp(c, Outline, Smooth(-0.03f, -0.005f, tile));
        return (c, Smooth(0.004f, -0.004f, tile));
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A drop: a circle of radius <paramref name="r"/> drawn up into a point 2r above its centre (y down).</summary>
    private static float Drop(Vector2 p, float r)
    {
        float circle = p.Length() - r;
        // the point and the two places its sides touch the circle, 60° either side of straight up
        var tip = new Vector2(0f, -2f * r);
        var left = new Vector2(-0.866f * r, -0.5f * r);
        var right = new Vector2(0.866f * r, -0.5f * r);
        float cone = MathF.Max(MathF.Max(EdgeDistance(p, tip, right), EdgeDistance(p, right, left)), EdgeDistance(p, left, tip));
        return MathF.Min(circle, cone);
    }

    /// <summary>Signed distance to the line a→b, positive on its left (outside a clockwise-on-screen triangle).</summary>
    private static float EdgeDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        var normal = new Vector2(d.Y, -d.X);
        return Vector2.Dot(p - a, normal);
    }

    /// <summary>Distance to the dug curve: down from the surface, then sweeping out to the lower right.</summary>
    private static float CurveDistance(Vector2 p)
    {
        float best = float.MaxValue;
        var prev = Along(0f);
        for (int i = 1; i <= 24; i++)
        {
            var next = Along(i / 24f);
            best = MathF.Min(best, SegmentDistance(p, prev, next));
            prev = next;
        }
        return best;
    }

    private static Vector2 Along(float t) =>
        new(0.5f + 0.3f * t * t, 0.45f + 0.55f * t);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // ------------------------------------------------------------------ files

    /// <summary>A PNG file of RGBA pixels.</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(body));
        s.Write(len);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>A Windows icon holding PNG images of the given sizes.</summary>
    public static byte[] EncodeIco(params int[] sizes)
    {
        var images = sizes.Select(s => EncodePng(Render(s), s, s)).ToArray();
        using var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return ico.ToArray();
    }

    /// <summary>A macOS icon with PNG images of 128, 256 and 512 pixels.</summary>
    public static byte[] EncodeIcns()
    {
        var entries = new[] { ("ic07", 128), ("ic08", 256), ("ic09", 512) }
            .Select(e => (e.Item1, EncodePng(Render(e.Item2), e.Item2, e.Item2))).ToArray();
        using var icns = new MemoryStream();
        int total = 8 + entries.Sum(e => 8 + e.Item2.Length);
        Span<byte> n = stackalloc byte[4];
        icns.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(n, total);
        icns.Write(n);
        foreach (var (type, png) in entries)
        {
            icns.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(n, 8 + png.Length);
            icns.Write(n);
            icns.Write(png);
        }
        return icns.ToArray();
    }

    /// <summary>Writes dunefall.png (256 px), dunefall.ico and dunefall.icns into <paramref name="folder"/>.</summary>
    public static IReadOnlyList<string> Export(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        void Write(string name, byte[] bytes)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            files.Add(path);
        }
        Write(BaseName + ".png", EncodePng(Render(256), 256, 256));
        Write(BaseName + ".ico", EncodeIco(16, 24, 32, 48, 64, 128, 256));
        Write(BaseName + ".icns", EncodeIcns());
        return files;
    }
}
