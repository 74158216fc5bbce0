namespace Dunefall.Desktop;

/// <summary>
/// What the window shows at start and after a reload. Builds into <see cref="Dunefall.Engine.Scene.Active"/>,
/// which the host has just made fresh. The demo stands in until the game's main scene exists.
/// </summary>
internal static class FirstScene
{
    public static Action<DesktopOptions> Build { get; set; } = BuildChosen;

    /// <summary>"--sandbox drops" opens the drops sandbox, "--sandbox dig" the dig sandbox, "--sandbox movers" the movers; anything else the demo.</summary>
    private static void BuildChosen(DesktopOptions options)
    {
        switch (options.GameOption("--sandbox"))
        {
            case Dunefall.Objects.Sandbox.DropsSandbox.SandboxName:
                Dunefall.Objects.Sandbox.DropsSandbox.Create();
                return;
            case Dunefall.Objects.Sandbox.MoversSandbox.SandboxName:
                Dunefall.Objects.Sandbox.MoversSandbox.Create();
                return;
            case Dunefall.Terrain.Sandbox.DigSandbox.SandboxName:
                // a screenshot has no hand on the mouse: a scripted stroke digs first
                Dunefall.Terrain.Sandbox.DigSandbox.Create(scripted: options.ScreenshotMode);
                return;
        }
        if (options.GameOption("--open") is { } screen)
        {
            // a screen of the running game, opened straight away for a look or a screenshot
            var controller = Dunefall.App.GameBootstrap.CreateMainScene();
            Dunefall.App.ScreenPreviews.OpenAfterStart(screen, controller);
            return;
        }
        Demo.DemoScene.Build(options);
    }
}
