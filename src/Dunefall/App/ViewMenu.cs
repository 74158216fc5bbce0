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

    public void Initialize(StateMenu state, Game game)
    {
        this.state = state;
        this.game = game;
        if (levelText is not null) LevelNameLabel.Show(levelText, game.Level);
        bannerInfo?.SetActive(false);
        var mode = MainController.GetGameMode();
        for (var i = 0; i < 2; i++)
        {
            var current = i == mode;
            if (modeAnim[i] is { } anim) anim.Enabled = current;
            modeTick[i]?.SetActive(current);
            if (modeText[i] is { } label) label.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Switches to the other mode, which builds the level again in it.</summary>
    public void OnToggleGameModeClicked()
    {
        var mode = MainController.GetGameMode();
        MainController.SetGameMode(mode == MainController.RESCUE ? MainController.DESTROY : MainController.RESCUE);
    }
}
