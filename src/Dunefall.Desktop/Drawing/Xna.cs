using EColor = Dunefall.Engine.Rendering.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;

namespace Dunefall.Desktop.Drawing;

/// <summary>Conversions from engine types to MonoGame's. Both use row vectors, so matrices copy field by field.</summary>
internal static class Xna
{
    public static XMatrix Matrix(in System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static Microsoft.Xna.Framework.Vector3 Vector(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public static Microsoft.Xna.Framework.Vector2 Vector(System.Numerics.Vector2 v) => new(v.X, v.Y);

    /// <summary>Everything is drawn with premultiplied alpha.</summary>
    public static XColor Premultiplied(EColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static XColor Premultiplied(System.Numerics.Vector4 c) => Premultiplied(new EColor(c.X, c.Y, c.Z, c.W));

    /// <summary>The colour as it clears a target (opaque colours stay as they are).</summary>
    public static XColor Opaque(EColor c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
}
