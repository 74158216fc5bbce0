using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>
/// A level piece the finger moves instead of digging. The play screen hands a touch on the "Interactive" layer to
/// the object under it and keeps feeding it moves until the finger lifts.
/// </summary>
public abstract class InteractiveObjectBase : Component
{
    /// <summary>The finger is on this object.</summary>
    public bool IsActive;

    public virtual void OnTouchDown(Vector3 worldPosition) => IsActive = true;

    public virtual void OnTouchUp(Vector3 worldPosition) => IsActive = false;

    public virtual void OnTouchMove(Vector3 worldPosition) { }
}
