using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;

namespace Dunefall.Meta.Rewards;

/// <summary>The rewards popup: level name and stars (or the balloon coins), the coin pot, cookies, soda and Continue.</summary>
public class ViewRewards : ViewBase
{
    [NonSerialized] public StateRewards? state;

    public Text? totalCoinsText;
    public Text? levelNameText;
    public Popup? popup;
    public List<SceneObject> stars = new();
    public GemsRewardItem? GemsReward;
    public SodaRewardItem? SodaReward;
    public SceneObject? ContinueButton;
    /// <summary>Beside Continue on normal levels: banks the pot like Continue, then plays the level again.</summary>
    public SceneObject? RetryButton;
    public SceneObject? DoubleRewardButton;
    public SceneObject? PurchaseMultiplierButton;
    public Text? CollectMultiplierText;
    public SceneObject? TutorialFinger;
    public Transform? CoinsSourcePosition;
    public Transform? CoinsPotPosition;
    public Transform? CrownsPotPosition;
    public SceneObject? NormalLevelView;
    public SceneObject? BalloonLevelView;
    public Text? CollectedCoinsText;
    /// <summary>The crowns of this level, counted up as they fly; optional.</summary>
    public Text? crownsText;

    /// <summary>The hand inside <see cref="TutorialFinger"/> that bobs toward Continue; optional.</summary>
    public RectTransform? fingerHand;

    private bool wired;

    public void Initialize(StateRewards state, Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var level = game.Level ?? throw new InvalidOperationException("View Rewards: the game has no level");
        var type = level.LevelInfo?.LevelType ?? LevelType.Normal;
        if (type != LevelType.Normal && type != LevelType.Balloon)
            throw new InvalidOperationException("View Rewards Invalid level type " + type);
        this.state = state;
        WireButtons();
        if (levelNameText is not null) LevelNameLabel.Show(levelNameText, level);
        var balloon = type == LevelType.Balloon;
        BalloonLevelView?.SetActive(balloon);
        NormalLevelView?.SetActive(!balloon);
        if (!balloon)
            for (var i = 0; i < stars.Count && i < game.Stars; i++)
                stars[i].SetActive(true);
        TutorialFinger?.SetActive(false);
        SodaReward?.SceneObject.SetActive(false);
        GemsReward?.SceneObject.SetActive(false);
    }

    // A copy of the template does not carry click handlers, so each view wires its own buttons.
    private void WireButtons()
    {
        if (wired) return;
        wired = true;
        if (ContinueButton?.GetComponentInChildren<Button>(true) is { } next) next.OnClick += OnContinueButtonClicked;
        if (RetryButton?.GetComponentInChildren<Button>(true) is { } again) again.OnClick += OnRetryButtonClicked;
        if (DoubleRewardButton?.GetComponentInChildren<Button>(true) is { } twice) twice.OnClick += OnDoubleRewardButtonClicked;
    }

    /// <summary>Starts the finger's bob; a copied view carries no running tweens.</summary>
    public void BobFinger()
    {
        if (fingerHand is null) return;
        fingerHand.KillTweens();
        fingerHand.AnchoredPosition = fingerHand.AnchoredPosition with { Y = 0 };
        fingerHand.AnchorPosYTo(24f, 0.45f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    public override void ShowView() => popup?.Open();

    public override void HideView() => popup?.Close();

    public void OnContinueButtonClicked() => state?.OnContinueButtonClicked();

    public void OnRetryButtonClicked() => state?.OnRetryButtonClicked();

    /// <summary>A doubled reward would be paid by an advertisement, and none is ever available.</summary>
    public void OnDoubleRewardButtonClicked() { }

    public void OnPointerDownOnTouchArea(Engine.UI.PointerEventData e) { }
}
