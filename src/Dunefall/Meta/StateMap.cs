using Dunefall.App;

namespace Dunefall.Meta;

/// <summary>The level map. Minimal for now: an empty screen the controller can show.</summary>
public class StateMap : StateBase
{
}
