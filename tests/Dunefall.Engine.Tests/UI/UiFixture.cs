/*
 * Sets up a headless scene for interface tests and turns canvas positions into pointer input.
 * Points are given from the canvas centre with y upward and become screen pixels on the way to the
 * host: (0, 300) is (540, 1260) from the corner and pixel (270, 630). Presses that no element
 * takes are logged as text in SurfaceEvents, in order of arrival.
 */
using System.Numerics;
using Dunefall.Engine.UI;

namespace Dunefall.Engine.Tests.UI;

/// <summary>A 540 × 960 window (canvas scale 0.5) with one canvas and the input surface.</summary>
public sealed class UiFixture
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly InputSurface Surface;
    public readonly List<string> SurfaceEvents = new();

    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(frameTime: 1f / 64f, width: width, height: height);
        Host.Scene.RethrowExceptions = true;
        Canvas = MakeCanvas("Canvas", 0);
        Surface = new SceneObject("Surface").AddComponent<InputSurface>();
        // Tests compare these strings exactly, so pick points that fall on whole pixels; fractions
        // would be printed by the current culture.
        Surface.PointerDown += p => SurfaceEvents.Add($"down {p.X},{p.Y}");
        Surface.PointerUp += p => SurfaceEvents.Add($"up {p.X},{p.Y}");
        Surface.Drag += p => SurfaceEvents.Add($"drag {p.X},{p.Y}");
    }

    public static Canvas MakeCanvas(string name, int sortOrder)
    {
        var canvas = RectTransform.Create(name).SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An image centred at <paramref name="center"/> canvas units from the parent's centre.</summary>
    public static Image Box(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        return rt.SceneObject.AddComponent<Image>();
    }

    public static Button MakeButton(string name, Transform parent, Vector2 center, Vector2 size, List<string> clicks)
    {
        // The button shares its object with the image, which therefore serves as its hit area.
        var b = Box(name, parent, center, size).SceneObject.AddComponent<Button>();
        b.OnClick += () => clicks.Add(name);
        return b;
    }

    /// <summary>Screen pixels of a canvas point given from the canvas centre (scale 0.5 on 540 × 960).</summary>
    public Vector2 Screen(Vector2 fromCenter) => Canvas.CanvasToScreen(Canvas.Size / 2 + fromCenter);

    /// <summary>
    /// Tests assert straight after a tap, so the host has to run the needed frames itself; Down,
    /// MoveTo and Up each step one frame here.
    /// </summary>
    public void Tap(Vector2 fromCenter) => Host.Tap(Screen(fromCenter));

    public void Down(Vector2 fromCenter) { Host.PointerDown(Screen(fromCenter)); Host.Step(); }
    public void MoveTo(Vector2 fromCenter) { Host.PointerMove(Screen(fromCenter)); Host.Step(); }
    /// <summary>
    /// Takes no position: the release happens where the pointer last was.
    /// </summary>
    public void Up() { Host.PointerUp(); Host.Step(); }
}
