using System.Collections;
using System.Globalization;
using System.Numerics;
using Dunefall.App;
using Dunefall.Collect;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Sound;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Gameplay.Effects;
using Dunefall.Services;

namespace Dunefall.Meta.Rewards;

/// <summary>
/// Shown over a finished level: records it as completed, fills a coin pot from the soda and cookies of the play,
/// flies the crowns to their counter, counts each cookie kind toward its upgrade and shows the soda bonus. Continue
/// banks the pot into the wallet and goes to the level map. Everything the screen will pay is worked out when it
/// opens and written down as owed in the same save as the level's result, so a game closed or killed on this
/// screen pays it at the next start.
/// </summary>
public class StateRewards : StateBase
{
    public const float PotCountTime = 1f;
    public const float CollectWait = 1.5f;
    public const int CoinIcons = 8;
    public const float MultiplierRise = 150f;

    public GameCamera? gameCamera;
    public ViewRewards? viewRewardsPrefab;
    public Transform? canvas;
    public ValueView? coinView;
    public ValueView? crownView;
    public UiController? uiController;
    /// <summary>Dims the level while the screen is up; optional.</summary>
    public SceneObject? veil;

    [NonSerialized] public Game? game;
    [NonSerialized] public ViewRewards? viewRewards;
    [NonSerialized] public int totalCoins;

    /// <summary>
    /// The coins the play itself earned (stars, deliveries, objects) go into the pot too. Set on the map road, where
    /// this screen replaces the level-completed screen that would otherwise bank them.
    /// </summary>
    [NonSerialized] public bool PlayCoinsInPot;

    private bool banking;
    private bool retry;

    // worked out once when the screen opens; the routines pay these amounts in their own time
    private readonly List<GemCollectInfo> collectInfos = new();
    private readonly List<CookiePackItem> cookiesToAdd = new();
    private int potCoins, crowns, crownBonus, storedMultiplier, coinBonus;
    private int ticket;

    /// <summary>True while the reward sequence runs; Continue shows when it ends.</summary>
    public bool IsRewarding { get; private set; }

    public void Initialize(Game game) => this.game = game ?? throw new ArgumentNullException(nameof(game));

    public override void OnStateActivated()
    {
        var game = this.game ?? throw new InvalidOperationException("StateRewards: Initialize was not called");
        var level = game.Level ?? throw new InvalidOperationException("StateRewards: the game has no level");
        var info = level.LevelInfo ?? new LevelInfo(LevelType.Normal, 0);
        banking = false;
        uiController?.ShowTopBar(animate: true, show: true);
        totalCoins = 0;

        // no bookkeeping for a level of a kind this screen does not know; the view refuses it below
        ticket = 0;
        if (info.LevelType is LevelType.Balloon or LevelType.Normal) WorkOutRewards(game, info.LevelType);
        if (info.LevelType == LevelType.Balloon) RecordBalloonLevel(level, info);
        else if (info.LevelType == LevelType.Normal) RecordNormalLevel(game, level, info);

        if (viewRewards) Destroy(viewRewards!.SceneObject);
        var prefab = viewRewardsPrefab ?? throw new InvalidOperationException("StateRewards: viewRewardsPrefab is not set in the scene");
        var copy = Instantiate(prefab.SceneObject, canvas);
        copy.Transform.LocalScale = Vector3.Zero;
        copy.SetActive(true);
        viewRewards = copy.GetComponent<ViewRewards>()!;
        viewRewards.Initialize(this, game);
        veil?.SetActive(true);
        StartCoroutine(RewardRoutine());
    }

    private void WorkOutRewards(Game game, LevelType type)
    {
        var data = GameDataManager.Instance;
        var scoring = data.Scoring;
        var inventory = data.Inventory;
        collectInfos.Clear();
        cookiesToAdd.Clear();
        if (type == LevelType.Balloon)
        {
            crowns = game.CollectedCoins.Count / 2 + 1;
            potCoins = game.CollectedCoinsValue;
        }
        else
        {
            var cookieCoins = 0;
            foreach (var (kind, count) in game.CollectedGemsByType)
            {
                var item = inventory.GetItem(kind);
                var coins = scoring.GetCoinsForCookie(item.Level, count);
                cookieCoins += coins;
                collectInfos.Add(new GemCollectInfo(kind, count, coins));
                // a kind ready to upgrade takes no more
                var take = item.IsLevelCapped() ? count : Math.Clamp(item.GetTargetCount() - item.Count, 0, count);
                if (take > 0) cookiesToAdd.Add(new CookiePackItem { TypeId = kind, Amount = take });
            }
            var multiplier = scoring.GetSodaMultiplier(inventory.SelectedSodaType);
            var sodaCoins = scoring.GetCoinsForSoda(game.SodaPercentage, multiplier);
            potCoins = sodaCoins + cookieCoins + (PlayCoinsInPot ? game.Reward : 0);
            crowns = scoring.GetCrownsForGame(game);
        }
        crownBonus = Scoring.IsActive(BoostType.Crowns) ? Scoring.BoostBonus(BoostType.Crowns) : 0;
        storedMultiplier = DataStore.GetInt(DataKeys.PurchasedMultiplier, 0);
        var pot = storedMultiplier != 0 ? potCoins * storedMultiplier : potCoins;
        coinBonus = Scoring.IsActive(BoostType.Coins) ? Scoring.BoostBonus(BoostType.Coins, pot) : 0;
        var owed = new Reward { Coins = Saturating.Add(pot, coinBonus), Crowns = Saturating.Add(crowns, crownBonus), CountCookies = true };
        owed.Cookies.AddRange(cookiesToAdd.Select(c => new CookiePackItem { TypeId = c.TypeId, Amount = c.Amount }));
        ticket = UnpaidRewards.Owe(owed);
    }

    private void RecordNormalLevel(Game game, Level level, LevelInfo info)
    {
        var data = GameDataManager.Instance;
        if (!level.Completed)
        {
            DataStore.SetBoolean(DataKeys.MoveToNextNodeInWorld(MainController.ActiveWorld), true);
            data.LevelsCompleted = Saturating.Add(data.LevelsCompleted, 1);
        }
        data.LevelsPlayed = Saturating.Add(data.LevelsPlayed, 1);
        level.Completed = true;
        if (game.Stars > level.Stars) level.Stars = game.Stars;
        DataStore.Save(); // the level is won: keep it even if the game is killed now
        ReportLevelFinish(info);
        MoveCamera(level, top: false);
    }

    private void RecordBalloonLevel(Level level, LevelInfo info)
    {
        ReportLevelFinish(info);
        if (!level.Completed) DataStore.Increment(DataKeys.BalloonLevelsPlayed, 1);
        level.Completed = true;
        DataStore.Save();
        MoveCamera(level, top: true);
    }

    private void ReportLevelFinish(LevelInfo info)
    {
        var reporter = CustomEventManager.Instance;
        if (reporter is not null) reporter.OnLevelFinish(info);
    }

    private void MoveCamera(Level level, bool top)
    {
        if (gameCamera?.CameraPosition is not { } target) return;
        target.Position = top ? gameCamera.GetLevelTopPosition(level) : gameCamera.GetLevelBottomPosition(level);
    }

    private IEnumerator RewardRoutine()
    {
        IsRewarding = true;
        var view = viewRewards!;
        view.DoubleRewardButton?.SetActive(false);
        view.ContinueButton?.SetActive(false);
        view.RetryButton?.SetActive(false);
        view.PurchaseMultiplierButton?.SetActive(false);
        view.CollectMultiplierText?.SceneObject.SetActive(false);
        view.ShowView();

        var type = game!.Level!.LevelInfo?.LevelType ?? LevelType.Normal;
        yield return type == LevelType.Balloon ? BalloonLevelRoutine() : NormalLevelRoutine();

        if (storedMultiplier != 0) yield return StoredMultiplierRoutine(storedMultiplier);
        else
        {
            ShowContinue(view);
            view.DoubleRewardButton?.SetActive(false);
        }
        IsRewarding = false;
    }

    private IEnumerator NormalLevelRoutine()
    {
        var game = this.game!;
        var data = GameDataManager.Instance;
        var scoring = data.Scoring;
        var inventory = data.Inventory;
        yield return new WaitForSeconds(1f);

        var soda = inventory.SelectedSodaType;
        var multiplier = scoring.GetSodaMultiplier(soda);
        AddCoinsToPot(potCoins, false);

        yield return CrownFlight();
        yield return new WaitForSeconds(0.2f);

        var view = viewRewards!;
        if (view.GemsReward is not null) yield return view.GemsReward.GemsRewardRoutine(this, collectInfos);
        AddGems();
        view.SodaReward?.Show((SodaIds)(int)soda, multiplier, game.SodaPercentage, true);
        // the bottle shows the soda the player just watched pour in, which the game mode colours
        if (Objects.DropRegistry.For(SceneObject.Scene).Renderer is { } liquid)
            view.SodaReward?.TintAs(liquid.LookOf(Objects.DropMaterial.Oil).Fill);

        if ((int)soda == (int)SodaIds.Rainbow && inventory.RainbowSodaCount == 0)
            inventory.SelectedSodaType = inventory.LastUsedNormalSoda;

        if (game.Level!.LevelInfo?.LevelIndex is not > 2 && view.TutorialFinger is { } finger)
        {
            finger.Transform.KillTweens();
            finger.Transform.LocalScale = new Vector3(0.01f);
            finger.SetActive(true);
            finger.Transform.ScaleTo(1f, 0.25f);
            view.BobFinger();
        }
    }

    private IEnumerator BalloonLevelRoutine()
    {
        var picked = game!.CollectedCoins.Count;
        var view = viewRewards!;
        if (view.CollectedCoinsText is not null)
            view.CollectedCoinsText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Util.FormatNumber(picked), Util.FormatNumber(game.Level!.TotalCoins));
        yield return new WaitForSeconds(1f);
        yield return CrownFlight();
        AddCoinsToPot(potCoins, false);
        yield return new WaitForSeconds(1f);
    }

    /// <summary>Adds <paramref name="coins"/> to the pot and counts its text up; with <paramref name="collectEffect"/> coins fly in first.</summary>
    public void AddCoinsToPot(int coins, bool collectEffect) => StartCoroutine(PotRoutine(coins, collectEffect));

    private IEnumerator PotRoutine(int coins, bool collectEffect)
    {
        var old = totalCoins;
        totalCoins += coins;
        if (collectEffect)
        {
            PlayEffect(EffectManager.Instance?.CoinCollectEffect, viewRewards?.CoinsSourcePosition, viewRewards?.CoinsPotPosition, coins, CoinIcons);
            yield return new WaitForSeconds(CollectWait);
        }
        CountPot(old, totalCoins);
    }

    private void CountPot(int from, int to)
    {
        var text = viewRewards?.totalCoinsText;
        if (text is null) return;
        WritePot(text, from);
        var ticked = 0;
        if (to > from) Sfx.Play(Sfx.CoinPickup, null, TallyVolume);
        Tween.Value(from, to, PotCountTime, v =>
        {
            WritePot(text, (int)MathF.Round(v));
            // The count is heard as it climbs: a coin a few times over, each a little higher.
            var tick = to > from ? (int)(TallyTicks * (v - from) / (to - from)) : 0;
            if (tick <= ticked) return;
            ticked = tick;
            Sfx.Play(Sfx.CoinPickup, null, TallyVolume, 1f + 0.08f * tick);
        }).SetTarget(text);
    }

    /// <summary>Coin ticks heard while the pot counts up, after the first.</summary>
    public const int TallyTicks = 6;
    private const float TallyVolume = 0.6f;

    private static void WritePot(Text text, int value) => text.Value = "x " + Util.FormatNumber(value);

    private IEnumerator CrownFlight()
    {
        var data = GameDataManager.Instance;
        var view = viewRewards!;
        var effect = EffectManager.Instance?.CrownCollectEffect;
        var target = crownView?.icon;
        PlayEffect(effect, view.CrownsPotPosition, target, crowns, crowns);
        CountCrowns(0, crowns);
        yield return new WaitForSeconds(1f);
        UnpaidRewards.Pay(ticket, new Reward { Crowns = crowns });
        if (Scoring.IsActive(BoostType.Crowns))
        {
            var bonus = crownBonus;
            PlayEffect(effect, view.CrownsPotPosition, target, bonus, bonus);
            CountCrowns(crowns, crowns + bonus);
            yield return new WaitForSeconds(1f);
            UnpaidRewards.Pay(ticket, new Reward { Crowns = bonus });
        }
        try
        {
            data.SubmitCrownsToLeaderboards(() => { });
        }
        catch (Exception)
        {
            // the leaderboard is optional; a failing service must not stop the rewards
        }
    }

    private void CountCrowns(int from, int to)
    {
        var text = viewRewards?.crownsText;
        if (text is null) return;
        Tween.Value(from, to, PotCountTime, v => text.Value = "+" + Util.FormatNumber(MathF.Round(v))).SetTarget(text);
    }

    /// <summary>Credits the collected cookies; a kind ready to upgrade takes no more.</summary>
    private void AddGems()
    {
        var part = new Reward { CountCookies = true };
        part.Cookies.AddRange(cookiesToAdd);
        UnpaidRewards.Pay(ticket, part);
    }

    private IEnumerator StoredMultiplierRoutine(int multiplier)
    {
        var view = viewRewards!;
        var old = totalCoins;
        totalCoins = potCoins * multiplier;
        CountPot(old, totalCoins);
        if (view.CollectMultiplierText is { } label)
        {
            label.Value = Util.FormatNumber(multiplier) + "x";
            label.SceneObject.SetActive(true);
            label.RectTransform.AnchorPosYTo(MultiplierRise, 2f).OnComplete(() =>
            {
                if (label) label.SceneObject.SetActive(false);
            });
        }
        yield return new WaitForSeconds(1f);
        ShowContinue(view);
    }

    // a balloon level is not retried: its index is the count of balloon levels played
    private void ShowContinue(ViewRewards view)
    {
        view.ContinueButton?.SetActive(true);
        view.RetryButton?.SetActive(game?.Level?.IsBalloonLevel == false);
    }

    public void OnContinueButtonClicked() => Leave(again: false);

    /// <summary>Banks the pot as Continue does, then plays the same level again; its best stars stay stored.</summary>
    public void OnRetryButtonClicked()
    {
        if (viewRewards?.RetryButton is { ActiveSelf: true }) Leave(again: true);
    }

    private void Leave(bool again)
    {
        if (!this.IsActiveState()) return;
        var view = viewRewards;
        view?.ContinueButton?.SetActive(false);
        view?.RetryButton?.SetActive(false);
        view?.DoubleRewardButton?.SetActive(false);
        retry = again;
        banking = true;
        StartCoroutine(BankRoutine());
        EndState(); // further presses are ignored from here on
    }

    private IEnumerator BankRoutine()
    {
        var pot = totalCoins;
        PlayEffect(EffectManager.Instance?.CoinCollectEffect, viewRewards?.CoinsPotPosition, coinView?.icon, pot, CoinIcons);
        yield return new WaitForSeconds(CollectWait);
        UnpaidRewards.Pay(ticket, new Reward { Coins = pot });
        if (Scoring.IsActive(BoostType.Coins))
        {
            var origin = viewRewards?.CoinsPotPosition?.Position ?? Transform.Position;
            StartCoroutine(CollectRoutines.CollectOwedCoinsRoutine(ticket, coinBonus, origin, uiController));
            yield return new WaitForSeconds(CollectWait);
        }
        else UnpaidRewards.Forget(ticket);
        CloseView();
        var info = game?.Level?.LevelInfo;
        if (retry && info is not null) MainController.Instance?.Play(info);
        else MainController.Instance?.ToMapState();
        banking = false;
    }

    private static void PlayEffect(CollectEffect? effect, Transform? from, Transform? to, int amount, int icons)
    {
        if (effect is null || !effect || from is null || to is null) return;
        effect.Play(from.Position, to.Position, "+ " + Util.FormatNumber(amount), icons, 0f);
        if (amount > 0) Sfx.Play(Sfx.CollectBurst);
    }

    private void CloseView()
    {
        veil?.SetActive(false);
        var view = viewRewards;
        if (view is null || !view) return;
        if (view.popup is { } popup)
        {
            popup.OnClosed += () => { if (view) Destroy(view.SceneObject); };
            view.HideView();
        }
        else Destroy(view.SceneObject);
        viewRewards = null;
    }

    /// <summary>The back key does nothing here: the rewards are left through Continue.</summary>
    public override void OnBackPressed() { }

    public override void EndState()
    {
        // Continue ends the state at once and banks afterwards; any other end takes the screen away now.
        if (!banking)
        {
            StopAllCoroutines();
            IsRewarding = false;
            CloseView();
        }
        base.EndState();
    }
}
