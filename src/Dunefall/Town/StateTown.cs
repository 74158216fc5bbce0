using Dunefall.App;

namespace Dunefall.Town;

/// <summary>The town. Minimal for now: an empty screen the controller can show.</summary>
public class StateTown : StateBase
{
}
