namespace Dunefall.Desktop;

/// <summary>
/// What the window shows at start and after a reload. Builds into <see cref="Dunefall.Engine.Scene.Active"/>,
/// which the host has just made fresh: the game, unless a sandbox or the demo is asked for.
/// </summary>
internal static class FirstScene
{
    public static Action<DesktopOptions> Build { get; set; } = BuildChosen;

    /// <summary>
    /// "--sandbox drops", "dig", "movers" or "demo" opens that scene; otherwise the game, where "--open NAME" opens a
    /// screen of it after start-up.
    /// </summary>
    private static void BuildChosen(DesktopOptions options)
    {
        switch (options.GameOption("--sandbox"))
        {
            case Dunefall.Objects.Sandbox.DropsSandbox.SandboxName:
                Dunefall.Objects.Sandbox.DropsSandbox.Create();
                return;
            case Dunefall.Objects.Sandbox.ObjectsSandbox.SandboxName: Dunefall.Objects.Sandbox.ObjectsSandbox.Create(options.GameOption("--scene")); return;
            case Dunefall.Objects.Sandbox.MoversSandbox.SandboxName:
                Dunefall.Objects.Sandbox.MoversSandbox.Create();
                return;
            case Dunefall.Terrain.Sandbox.DigSandbox.SandboxName:
                // a screenshot has no hand on the mouse: a scripted stroke digs first
                Dunefall.Terrain.Sandbox.DigSandbox.Create(scripted: options.ScreenshotMode);
                return;
            case "demo":
                Demo.DemoScene.Build(options);
                return;
        }
        var controller = GameLauncher.BuildMainScene(options);
        // a screen of the running game, opened straight away for a look or a screenshot
        if (options.GameOption("--open") is { } screen) Dunefall.App.ScreenPreviews.OpenAfterStart(screen, controller);
    }
}
