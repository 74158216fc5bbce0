namespace Dunefall.Meta.Badges;

/// <summary>A screen that has things waiting for the player; a badge on its button shows how many.</summary>
public interface IHasNotifications
{
    int Notifications { get; }
}
