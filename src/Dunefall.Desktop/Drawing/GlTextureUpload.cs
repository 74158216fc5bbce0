using System.Reflection;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunefall.Desktop.Drawing;

/// <summary>
/// Writes texels into a texture with the GL's own call. MonoGame's SetData ends every upload with glFinish, which
/// waits for everything drawn so far in the frame: mid-frame that is the whole wait for the software GL to draw the
/// sand. This upload leaves the drawing queued. Where the GL calls or MonoGame's texture name cannot be found it
/// says so (<see cref="Available"/>), and the caller uploads the usual way at a point where nothing is queued.
/// </summary>
internal static unsafe class GlTextureUpload
{
    private const int GlTexture2D = 0x0DE1, TextureBinding2D = 0x8069, UnpackAlignment = 0x0CF5, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static readonly FieldInfo? Name =
        typeof(Texture).GetField("glTexture", BindingFlags.NonPublic | BindingFlags.Instance) is { FieldType: var t } f && t == typeof(int) ? f : null;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texSubImage;
    private static delegate* unmanaged<int, int, void> bindTexture;
    private static delegate* unmanaged<int, int*, void> getInteger;
    private static delegate* unmanaged<int, int, void> pixelStore;
    private static bool looked, found;

    /// <summary>Whether <see cref="TryUpload"/> can work here; looked up once, with the GL context current.</summary>
    public static bool Available
    {
        get
        {
            if (looked) return found;
            looked = true;
            if (Name is null || !SdlLibrary.TryGet("SDL_GL_GetProcAddress", out var getProc)) return false;
            var lookup = (delegate* unmanaged<byte*, IntPtr>)getProc;
            IntPtr Proc(string name)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes) return lookup(p);
            }
            IntPtr sub = Proc("glTexSubImage2D"), bind = Proc("glBindTexture"), get = Proc("glGetIntegerv"), store = Proc("glPixelStorei");
            if (sub == IntPtr.Zero || bind == IntPtr.Zero || get == IntPtr.Zero || store == IntPtr.Zero) return false;
            texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)sub;
            bindTexture = (delegate* unmanaged<int, int, void>)bind;
            getInteger = (delegate* unmanaged<int, int*, void>)get;
            pixelStore = (delegate* unmanaged<int, int, void>)store;
            return found = true;
        }
    }

    /// <summary>
    /// Writes <paramref name="area"/> of a 32-bit colour texture from <paramref name="texels"/>, row by row, leaving
    /// the GL's texture binding and unpack alignment as they were; false when it cannot (then nothing was written).
    /// </summary>
    public static bool TryUpload(Texture2D texture, Rectangle area, uint[] texels)
    {
        if (!Available || texture.Format != SurfaceFormat.Color || area.Width <= 0 || area.Height <= 0 ||
            texels.Length < area.Width * area.Height || area.Right > texture.Width || area.Bottom > texture.Height) return false;
        var name = (int)Name!.GetValue(texture)!;
        if (name == 0) return false;
        int bound, alignment;
        getInteger(TextureBinding2D, &bound);
        getInteger(UnpackAlignment, &alignment);
        bindTexture(GlTexture2D, name);
        pixelStore(UnpackAlignment, 4);
        fixed (uint* data = texels) texSubImage(GlTexture2D, 0, area.X, area.Y, area.Width, area.Height, Rgba, UnsignedByte, data);
        pixelStore(UnpackAlignment, alignment);
        bindTexture(GlTexture2D, bound);
        return true;
    }
}
