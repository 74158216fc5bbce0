namespace Dunefall.Desktop;

/// <summary>
/// What the window shows at start and after a reload. Builds into <see cref="Dunefall.Engine.Scene.Active"/>,
/// which the host has just made fresh. The demo stands in until the game's main scene exists.
/// </summary>
internal static class FirstScene
{
    public static Action<DesktopOptions> Build { get; set; } = Demo.DemoScene.Build;
}
