using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Objects;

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

    /// <summary>Shown on the entry of the world being played.</summary>
    public SceneObject? activeMarker;

    [NonSerialized] public StateLevelCompleted? state;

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
    }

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
        if (starsText is not null) starsText.Value = Stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The entry's button: buys an available world the player can pay for, and selects an unlocked one.</summary>
    public void OnClicked()
    {
        if (State == Locked) return;
        if (State == Available && MainController.Coins >= PriceToUnlock)
        {
            MainController.Coins -= PriceToUnlock;
            State = Unlocked;
        }
        if (State == Unlocked) MainController.ActiveWorld = Id;
        state?.RefreshView();
    }
}
