using Dunefall.App;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Shops;

/// <summary>
/// The coin shop. Coins are not sold in this game, so the shop reports itself unavailable and fills no items; when
/// it is opened anyway its popup says so and the player can close it again.
/// </summary>
public class StateCoinShop : StateBase
{
    public Popup? popup;

    /// <summary>Asked by the interface when a screen becomes active, to decide whether the shop is offered.</summary>
    public static bool IsCoinShopAvailable() => false;

    // An active state with nothing on screen would swallow every press of the screen under it, so the popup opens
    // with its "not available" note and a way out.
    public override void OnStateActivated() => popup?.Open();

    /// <summary>There is no coin catalogue: nothing to fill.</summary>
    public void InitializeItems() { }

    public override void EndState()
    {
        popup?.Close();
        base.EndState();
    }

    public override void OnBackPressed()
    {
        if (this.IsActiveState()) EndState();
    }

    /// <summary>The close button.</summary>
    public void OnCloseButtonClicked()
    {
        if (this.IsActiveState()) EndState();
    }
}
