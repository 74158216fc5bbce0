using System.Text.Json;
using Dunefall.Engine;

namespace Dunefall.Desktop;

/// <summary>The window size and the full-screen choice remembered between runs, in "window.json" in the data folder.</summary>
internal sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinSize = 200;
    public const int MaxSize = 8192;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;

    /// <summary>Borderless full screen at the desktop's resolution; the size above is the window's for when it ends.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Reads the file; a missing file gives the defaults, a broken one too, with a warning naming it.</summary>
    public static WindowSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new WindowSettings();
        try
        {
            var s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path));
            if (s is null || !Valid(s.Width) || !Valid(s.Height))
            {
                Log.Warning($"{path}: window size out of range; using {DefaultWidth} × {DefaultHeight}");
                return new WindowSettings();
            }
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: unreadable window settings ({e.Message}); using {DefaultWidth} × {DefaultHeight}");
            return new WindowSettings();
        }
    }

    /// <summary>Writes through a temporary file so a crash never leaves half a file.</summary>
    public void Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: could not save the window settings: {e.Message}");
        }
    }

    public static bool Valid(int size) => size >= MinSize && size <= MaxSize;
}
