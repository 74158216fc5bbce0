using Dunefall.App;
using Dunefall.Engine.UI;

namespace Dunefall.Gameplay;

/// <summary>The world panel's frame: the coin balance above the world entries.</summary>
public class ViewLevelCompleted : ViewBase
{
    public Text? CoinsText;
}
