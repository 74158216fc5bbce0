using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;

namespace Dunefall.Town;

/// <summary>Named openers of the town for looking at it without playing up to it.</summary>
public static class TownPreviews
{
    public static void Register()
    {
        ScreenPreviews.Register("town", c => c.ToTownState());
        // a town in full swing: some buildings up, two with their profit ready, the next plot open
        ScreenPreviews.Register("town-busy", c =>
        {
            PrepareBusyTown(c);
            c.ToTownState();
        });
        // the build dialog over the town for the first plot that can be built
        ScreenPreviews.Register("town-build", c =>
        {
            PrepareBusyTown(c);
            c.ToTownState();
            c.Invoke(() =>
            {
                var town = c.townState;
                var next = town?.Buildings.Find(b => town.IsBuildable(b));
                if (town is not null && next is not null) town.ShowBuildDialog(next);
            }, 1.5f);
        });
    }

    private static void PrepareBusyTown(MainController c)
    {
        var town = c.townState;
        if (town is null) return;
        var data = GameDataManager.Instance;
        if (data.LevelsCompleted < 9) data.LevelsCompleted = 9;
        if (data.Wallet.GetCoins() < 2500) data.Wallet.AddCoins(2500 - data.Wallet.GetCoins());
        for (var i = 0; i < 4 && i < town.Buildings.Count; i++)
        {
            var b = town.Buildings[i];
            if (b.Level >= 0) continue;
            b.Level = 0;
            b.LastCollected = Clock.Current.Now.AddDays(i % 2 == 0 ? -2 : 0);
        }
    }
}
