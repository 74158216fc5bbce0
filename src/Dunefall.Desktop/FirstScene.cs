namespace Dunefall.Desktop;

/// <summary>
/// What the window shows at start and after a reload. Builds into <see cref="Dunefall.Engine.Scene.Active"/>,
/// which the host has just made fresh. The demo stands in until the game's main scene exists.
/// </summary>
internal static class FirstScene
{
    public static Action<DesktopOptions> Build { get; set; } = BuildChosen;

    /// <summary>"--sandbox drops" opens the drops sandbox; anything else the demo.</summary>
    private static void BuildChosen(DesktopOptions options)
    {
        var args = options.GameArguments;
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--sandbox" && args[i + 1] == Dunefall.Objects.Sandbox.DropsSandbox.SandboxName)
            {
                Dunefall.Objects.Sandbox.DropsSandbox.Create();
                return;
            }
        Demo.DemoScene.Build(options);
    }
}
