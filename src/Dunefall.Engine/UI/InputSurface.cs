using System.Numerics;

namespace Dunefall.Engine.UI;

/// <summary>
/// The full-screen surface under the interface: pointer events that hit no interface element come here.
/// Drag is raised while a press that began on the surface moves; Scroll for the wheel and second-button drags.
/// </summary>
public sealed class InputSurface : Component
{
    /// <summary>The pointer went down on no element; screen pixels, origin bottom left.</summary>
    public event Action<Vector2>? PointerDown;

    /// <summary>The pointer went up after going down on the surface.</summary>
    public event Action<Vector2>? PointerUp;

    /// <summary>The pointer moved while a press on the surface is held.</summary>
    public event Action<Vector2>? Drag;

    /// <summary>
    /// The wheel turned or the second button dragged over no scroll view: position, wheel steps (positive away from
    /// the player) and drag pixels (positive up).
    /// </summary>
    public event Action<Vector2, float, float>? Scroll;

    protected internal override void OnEnable() => PointerRouter.For(SceneObject.Scene);

    internal void RaiseDown(Vector2 p) => PointerDown?.Invoke(p);
    internal void RaiseUp(Vector2 p) => PointerUp?.Invoke(p);
    internal void RaiseDrag(Vector2 p) => Drag?.Invoke(p);
    internal void RaiseScroll(Vector2 p, float steps, float pixels) => Scroll?.Invoke(p, steps, pixels);
}
