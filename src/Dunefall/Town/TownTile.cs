using Dunefall.Engine;

namespace Dunefall.Town;

/// <summary>
/// One square of the town: a ground tile, or one piece of a building standing over a ground tile. Showing and
/// hiding switches only its model, so a building's picking box stays in place while the building is not built.
/// </summary>
public class TownTile : Component
{
    public Transform? Built;
    public Transform? UnBuilt;

    /// <summary>What is drawn for this tile; the tile's own object when not set.</summary>
    public SceneObject? Model;

    public bool IsShown => Model is not null && Model ? Model.ActiveSelf : SceneObject.ActiveSelf;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    public void SetShown(bool shown)
    {
        if (Model is not null && Model) Model.SetActive(shown);
        else SceneObject.SetActive(shown);
    }
}
