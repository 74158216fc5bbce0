using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.App;

/// <summary>The menu panel: the level's name and the two game modes, the current one highlighted and ticked.</summary>
public class ViewMenu : ViewBase
{
    public Text? levelText;
    public Text? levelSubText;
    public SceneObject? bannerInfo;
    [NonSerialized] public StateMenu? state;
    [NonSerialized] public Game? game;

    /// <summary>Indexed by game mode: [0] rescue, [1] destroy.</summary>
    public Text?[] modeText = new Text?[2];
    public SinTransform?[] modeAnim = new SinTransform?[2];
    public SceneObject?[] modeTick = new SceneObject?[2];

    /// <summary>The panel with the two modes; a balloon level has nothing to burn or save, so it goes.</summary>
    public SceneObject? modeCard;

    /// <summary>The card with the level's name under the game's ribbon, with its shadow.</summary>
    public RectTransform? levelCard;

    /// <summary>High in the sky above the level's start, so the soda waiting at the top of the sand stays in view.</summary>
    public static readonly Vector2 CardPosition = new(0, -100);

    /// <summary>
    /// In a balloon level the card is smaller and higher: the opening view looks up the coin trail from the launch,
    /// and the full card hid the pocket of water above it while the topmost coin peeked out past the ribbon.
    /// </summary>
    public static readonly Vector2 BalloonCardPosition = new(0, -80);

    public const float BalloonCardScale = 0.72f;

    /// <summary>Where the level's name sits on its card, alone and above a hint line.</summary>
    public static readonly Vector2 NamePosition = new(0, -18), NamePositionOverHint = new(0, 8);

    public void Initialize(StateMenu state, Game game)
    {
        this.state = state;
        this.game = game;
        if (levelText is not null) LevelNameLabel.Show(levelText, game.Level);
        ShowHint(game.Level);
        bannerInfo?.SetActive(false);
        var balloon = game.Level is { IsBalloonLevel: true };
        modeCard?.SetActive(!balloon);
        if (levelCard is not null)
        {
            levelCard.AnchoredPosition = balloon ? BalloonCardPosition : CardPosition;
            levelCard.LocalScale = new Vector3(balloon ? BalloonCardScale : 1f);
        }
        var mode = MainController.GetGameMode();
        for (var i = 0; i < 2; i++)
        {
            var current = i == mode;
            if (modeAnim[i] is { } anim) anim.Enabled = current;
            modeTick[i]?.SetActive(current);
            if (modeText[i] is { } label) label.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// A hand-made level's subtitle under its name, in the player's language: the one line that says what the level
    /// is about to teach. Levels without one show nothing there.
    /// </summary>
    private void ShowHint(Level? level)
    {
        if (levelSubText is null) return;
        var key = level is { IsBalloonLevel: false } ? level.LevelSubtext : null;
        var translated = levelSubText.SceneObject.GetComponent<Services.TranslateText>();
        // the name moves up a little to make room for the line
        if (levelText?.Transform is RectTransform name) name.AnchoredPosition = string.IsNullOrWhiteSpace(key) ? NamePosition : NamePositionOverHint;
        if (string.IsNullOrWhiteSpace(key))
        {
            if (translated is not null) translated.Enabled = false;
            levelSubText.Value = "";
            return;
        }
        translated = Services.TranslateText.Attach(levelSubText.SceneObject, key);
        translated.Enabled = true;
    }

    /// <summary>Switches to the other mode, which builds the level again in it.</summary>
    public void OnToggleGameModeClicked()
    {
        var mode = MainController.GetGameMode();
        MainController.SetGameMode(mode == MainController.RESCUE ? MainController.DESTROY : MainController.RESCUE);
    }
}
