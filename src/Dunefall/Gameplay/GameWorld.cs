using System.Globalization;
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Objects;
using Dunefall.Services;
using Color = Dunefall.Engine.Rendering.Color;
using Dunefall.Sound;

namespace Dunefall.Gameplay;

/// <summary>
/// One world on the world panel: locked until enough levels are played, then for sale, then unlocked and
/// selectable. The state and the stars earned in the world are stored.
/// </summary>
public class GameWorld : Component
{
    public const int Locked = 0;
    public const int Available = 1;
    public const int Unlocked = 2;
    public const float GrowTime = 0.4f;

    public int Id;
    public int VisibleAfterLevel;
    public int PriceToUnlock;
    public Canvas? canvas;
    public Transform[] animateIn = Array.Empty<Transform>();
    public Text? priceText, starsText;
    public SceneObject? locked, available, unlocked;
    public SceneObject? lockedModel, availableModel;
    public SinTransform? priceTagAnim, indicate;

    /// <summary>Shown on the entry of the world being played, in place of <see cref="selectLabel"/>.</summary>
    public SceneObject? activeMarker;
    /// <summary>The unlocked entry's invitation to play there; shown while another world is being played.</summary>
    public SceneObject? selectLabel;
    /// <summary>The rim around the entry of the world being played.</summary>
    public SceneObject? activeFrame;
    /// <summary>The locked badge's text ("Play 12 levels to open") and how far the player is ("3 / 12").</summary>
    public Text? lockedText, lockedProgressText;
    public ProgressBar? lockedProgress;
    /// <summary>The price badge: in the world's offer colour when the player can pay, greyed out when not.</summary>
    public Image? availableBadge;
    public Color affordableColor = Color.FromHex("#F28C28"), unaffordableColor = Color.FromHex("#B9AE9C");
    /// <summary>Says why a press changed nothing, for a few seconds.</summary>
    public SceneObject? reason;
    public Text? reasonText;
    public float reasonTime = 2.5f;

    [NonSerialized] public StateLevelCompleted? state;

    /// <summary>Why the last press was refused, while its note is up.</summary>
    private enum Refusal { None, Levels, Coins }
    private Refusal refusal;
    private Coroutine? reasonRoutine;

    public int State
    {
        get => DataStore.GetInt(DataKeys.SiteState(Id), Locked);
        set => DataStore.SetProgress(DataKeys.SiteState(Id), value);
    }

    public int Stars
    {
        get => DataStore.GetInt(DataKeys.WorldStars(Id), 0);
        set => DataStore.SetInt(DataKeys.WorldStars(Id), value);
    }

    public void Initialize(StateLevelCompleted owner)
    {
        state = owner;
        RefreshState();
    }

    public void Show()
    {
        foreach (var node in animateIn)
        {
            if (node is null) continue;
            node.LocalScale = new Vector3(0.01f);
            node.ScaleTo(1f, GrowTime);
        }
        if (canvas is not null) canvas.Enabled = true;
    }

    public void Hide()
    {
        if (canvas is not null) canvas.Enabled = false;
        HideReason();
    }

    protected override void OnEnable()
    {
        Translations.LanguageChanged -= OnLanguageChanged;
        Translations.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDisable() => Translations.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(object? sender, EventArgs e) => RefreshState();

    private static int LevelsPlayed => GameDataManager.Instance.LevelsPlayed;

    public void RefreshState()
    {
        if (Id == 0 && State != Unlocked) State = Unlocked;
        if (State == Locked && GameDataManager.Instance.LevelsPlayed >= VisibleAfterLevel) State = Available;
        var s = State;
        locked?.SetActive(s == Locked);
        lockedModel?.SetActive(s == Locked);
        available?.SetActive(s == Available);
        unlocked?.SetActive(s == Unlocked);
        availableModel?.SetActive(s is Available or Unlocked);
        var isActive = Id == MainController.ActiveWorld;
        activeMarker?.SetActive(isActive);
        selectLabel?.SetActive(!isActive);
        activeFrame?.SetActive(isActive);
        var need = Math.Max(VisibleAfterLevel, 0);
        var played = Math.Clamp(LevelsPlayed, 0, need);
        if (lockedText is not null) lockedText.Value = string.Format(CultureInfo.InvariantCulture, Translations.Translate("world_visibleafter"), need);
        if (lockedProgressText is not null) lockedProgressText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", played, need);
        if (need > 0) lockedProgress?.SetProgress(played, need);
        else lockedProgress?.SetProgress(1f);
        lockedProgress?.progress?.SceneObject.SetActive(played > 0 || need == 0); // nothing played: an empty track
        var canPay = MainController.Coins >= PriceToUnlock;
        if (availableBadge is not null) availableBadge.Color = canPay ? affordableColor : unaffordableColor;
        if (priceText is not null) priceText.Color = canPay ? Color.FromHex("#FFC83D") : Color.White.WithAlpha(0.8f);
        if (refusal != Refusal.None) ShowReasonText();
        if (indicate is not null)
        {
            var active = isActive;
            indicate.Enabled = active;
            if (!active) Transform.LocalScale = Vector3.One;
        }
        if (priceTagAnim is not null)
        {
            var affordable = MainController.Coins >= PriceToUnlock;
            priceTagAnim.Enabled = affordable;
            if (!affordable) (priceTagAnim.target ?? priceTagAnim.Transform).LocalScale = Vector3.One;
        }
        if (priceText is not null) priceText.Value = Util.FormatNumber(PriceToUnlock);
        if (starsText is not null) starsText.Value = Stars.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The entry's button: buys an available world the player can pay for, and selects an unlocked one.</summary>
    /// <remarks>A press that changes nothing says why: the levels still to play, or the coins still missing.</remarks>
    public void OnClicked()
    {
        if (State == Locked)
        {
            Refuse(Refusal.Levels);
            return;
        }
        if (State == Available && MainController.Coins >= PriceToUnlock)
        {
            MainController.Coins -= PriceToUnlock;
            State = Unlocked;
            Sfx.Play(Sfx.WorldUnlock);
        }
        else if (State == Available) Refuse(Refusal.Coins);
        if (State == Unlocked)
        {
            HideReason();
            MainController.ActiveWorld = Id;
        }
        state?.RefreshView();
    }

    /// <summary>The text of the note on screen; empty when none is up.</summary>
    public string ReasonShown => refusal == Refusal.None || reasonText is null ? "" : reasonText.Value;

    private void Refuse(Refusal why)
    {
        refusal = why;
        ShowReasonText();
        if (reason is null) return;
        reason.SetActive(true);
        reason.Transform.KillTweens();
        reason.Transform.LocalScale = new Vector3(0.7f);
        reason.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
        if (reasonRoutine is not null) StopCoroutine(reasonRoutine);
        reasonRoutine = StartCoroutine(HideReasonLater());
    }

    private System.Collections.IEnumerator HideReasonLater()
    {
        yield return new WaitForSeconds(reasonTime);
        reasonRoutine = null;
        HideReason();
    }

    private void ShowReasonText()
    {
        if (reasonText is null) return;
        reasonText.Value = refusal switch
        {
            Refusal.Levels => string.Format(CultureInfo.InvariantCulture, Translations.Translate("world_needlevels"),
                Math.Max(VisibleAfterLevel - LevelsPlayed, 1)),
            Refusal.Coins => string.Format(CultureInfo.InvariantCulture, Translations.Translate("world_needcoins"),
                Util.FormatNumber(Math.Max(PriceToUnlock - MainController.Coins, 1))),
            _ => "",
        };
    }

    private void HideReason()
    {
        refusal = Refusal.None;
        if (reasonRoutine is not null)
        {
            StopCoroutine(reasonRoutine);
            reasonRoutine = null;
        }
        if (reason is not null && reason.ActiveSelf) reason.SetActive(false);
    }
}
