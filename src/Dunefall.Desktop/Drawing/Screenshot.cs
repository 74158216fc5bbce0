using System.Globalization;
using Microsoft.Xna.Framework.Graphics;

namespace Dunefall.Desktop.Drawing;

/// <summary>Renders a frame into an off-screen target and writes it as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Draws with <paramref name="draw"/> into a <paramref name="width"/> × <paramref name="height"/> target and
    /// saves it at <paramref name="path"/> (a regular file is written beside it first, then moved into place).
    /// </summary>
    public static void Capture(GraphicsDevice device, int width, int height, string path, Action draw)
    {
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24);
        device.SetRenderTarget(target);
        try { draw(); }
        finally { device.SetRenderTarget(null); }

        var pixels = new Microsoft.Xna.Framework.Color[width * height];
        target.GetData(pixels);
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255; // the window shows it opaque; so does the file
        using var opaque = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        opaque.SetData(pixels);

        Dunefall.Engine.Storage.OutputFile.Write(path, file => opaque.SaveAsPng(file, width, height));
    }

    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken now.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"screenshot-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"screenshot-{stamp}-{i}.png");
        return path;
    }
}
