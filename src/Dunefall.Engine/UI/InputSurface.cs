using System.Numerics;

namespace Dunefall.Engine.UI;

/// <summary>
/// The full-screen surface under the interface: pointer events that hit no interface element come here.
/// Drag is raised while a press that began on the surface moves.
/// </summary>
public sealed class InputSurface : Component
{
    /// <summary>The pointer went down on no element; screen pixels, origin bottom left.</summary>
    public event Action<Vector2>? PointerDown;

    /// <summary>The pointer went up after going down on the surface.</summary>
    public event Action<Vector2>? PointerUp;

    /// <summary>The pointer moved while a press on the surface is held.</summary>
    public event Action<Vector2>? Drag;

    protected internal override void OnEnable() => PointerRouter.For(SceneObject.Scene);

    internal void RaiseDown(Vector2 p) => PointerDown?.Invoke(p);
    internal void RaiseUp(Vector2 p) => PointerUp?.Invoke(p);
    internal void RaiseDrag(Vector2 p) => Drag?.Invoke(p);
}
