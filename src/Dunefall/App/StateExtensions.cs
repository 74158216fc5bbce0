/*
 * Gives a state's manager as MainController, or null if it is unset or another type.
 */
namespace Dunefall.App;

public static class StateExtensions
{
    public static MainController? GetMainController(this StateBase state) => state.StateManager as MainController;
}
