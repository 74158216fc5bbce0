/*
 * Holds a colour as four floats and converts it to and from bytes, hex text, HSV and Vector4. Hex
 * text is unpacked into bytes and goes through FromBytes, while HSV is computed directly in
 * floats. Arithmetic leaves components unclamped, so results may pass 1 until ToByte limits them.
 */
using System.Globalization;
using System.Numerics;

namespace Dunefall.Engine.Rendering;

/// <summary>A colour with straight (not premultiplied) alpha; components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Component-wise interpolation; <paramref name="t"/> is not clamped.</summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha too: an opaque colour times 0.5 comes out half transparent.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // Doubles each digit, so "f80" becomes "ff8800".
        if (s.Length == 3) s = string.Concat(s[0], s[0], s[1], s[1], s[2], s[2]);
        // Length is tested separately because the parser alone would accept other digit counts,
        // such as four.
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa");
        // Six digits fill only the low 24 bits; shifting in ff as opaque alpha lets one unpacking
        // serve both lengths.
        if (s.Length == 6) v = (v << 8) | 0xff;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Hue 0..1 (wraps), saturation 0..1, value 0..1.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        // The remainder keeps its sign, so 1 is added before the second one: hue -0.25 becomes
        // 0.75, then 4.5 on the six-sector scale.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)h;
        // In each sector one channel stays at v, one at the floor p, and the third falls along q
        // or rises along t. Hue 0.25 with s = v = 1 gives sector 1, f = 0.5 and the colour (0.5,
        // 1, 0).
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }

    /// <summary>A channel as a byte, clamped and rounded.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
