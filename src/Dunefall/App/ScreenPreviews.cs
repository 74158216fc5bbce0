using Dunefall.Engine;

namespace Dunefall.App;

/// <summary>
/// Named ways to open a screen of the running game directly, for screenshots and for looking at one screen
/// without playing up to it ("--open map"). Each screen registers its opener next to its own code.
/// </summary>
public static class ScreenPreviews
{
    private static readonly Dictionary<string, Action<MainController>> openers = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Seconds the main scene runs (start-up, first level, fade-in) before the screen is opened.</summary>
    public const float OpenDelay = 1.5f;

    /// <summary>Adds or replaces the opener for <paramref name="name"/>.</summary>
    public static void Register(string name, Action<MainController> open) => openers[name] = open;

    public static IEnumerable<string> Names
    {
        get
        {
            EnsureBuiltIns();
            return openers.Keys.OrderBy(n => n, StringComparer.OrdinalIgnoreCase).ToArray();
        }
    }

    /// <summary>Opens the named screen; false (with an error line naming the known screens) for an unknown name.</summary>
    public static bool Open(string name, MainController controller)
    {
        EnsureBuiltIns();
        if (!openers.TryGetValue(name, out var open))
        {
            Log.Error($"No screen named '{name}' to open. Known screens: {string.Join(", ", Names)}");
            return false;
        }
        open(controller);
        Log.Info($"opened the screen '{name}'");
        return true;
    }

    /// <summary>Schedules <see cref="Open"/> once the main scene has run for <see cref="OpenDelay"/> seconds.</summary>
    public static void OpenAfterStart(string name, MainController controller)
    {
        controller.Invoke(() => Open(name, controller), OpenDelay);
    }

    private static bool builtIns;

    private static void EnsureBuiltIns()
    {
        if (builtIns) return;
        builtIns = true;
        DialogTemplates.RegisterPreviews();
        // screens reached through the controller's own moves
        if (!openers.ContainsKey("map")) Register("map", c => c.ToMapState());
        if (!openers.ContainsKey("town")) Register("town", c => c.ToTownState());
        if (!openers.ContainsKey("menu")) Register("menu", c => c.ToMenuState());
        if (!openers.ContainsKey("balloon")) Register("balloon", c => c.Play(new Gameplay.LevelInfo(Gameplay.LevelType.Balloon, 0)));
        // the world panel as the menu's button opens it: nothing is banked
        if (!openers.ContainsKey("worlds")) Register("worlds", c =>
        {
            if (c.activeGame is { } game && game) c.ToLevelCompletedState(game, false);
        });
        LevelCompletedBuilder.RegisterPreview();
        LevelDialogs.RegisterPreviews();
        Meta.Shops.CoinShopBuilder.RegisterPreview();
        Meta.Shops.ItemShopBuilder.RegisterPreview();
        Meta.Shops.SodaShopBuilder.RegisterPreview();
        Meta.Rewards.RewardsBuilder.RegisterPreview();
        Meta.Map.MapBars.RegisterPreview();
        Meta.Missions.MissionsBuilder.RegisterPreview();
        Town.TownPreviews.Register();
    }
}
