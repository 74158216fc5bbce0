using System.Numerics;

namespace Dunefall.Engine.UI;

/// <summary>
/// Routes the pointer each frame, right after input: a press goes to the topmost interface element under the
/// pointer that is a raycast target (higher canvas sort order first, then later in the hierarchy: later
/// siblings and children lie on top), skipping inactive or disabled elements, disabled canvases and groups
/// that do not block raycasts. The element (or the first parent with a handler) gets down, then up, click
/// when released over the same element, and drag while it moves. A press that hits no element goes to the
/// <see cref="InputSurface"/> components of the scene. One router per scene, created on demand.
/// </summary>
public sealed class PointerRouter : IFrameSystem
{
    private readonly Scene scene;
    private readonly PointerEventData data = new();
    private readonly List<InputSurface> surfaces = new();
    private readonly List<Canvas> canvases = new();
    private bool pressed;
    private bool pressOnSurface;
    private SceneObject? downTarget, upTarget, clickTarget, dragTarget;
    private Component? hovered;
    private Vector2 lastPosition;

    private PointerRouter(Scene scene) { this.scene = scene; }

    /// <summary>The router of <paramref name="scene"/>, created and registered as an input system when missing.</summary>
    public static PointerRouter For(Scene scene)
    {
        var router = scene.GetSystem<PointerRouter>();
        if (router is null)
        {
            router = new PointerRouter(scene);
            scene.AddInputSystem(router);
        }
        return router;
    }

    /// <summary>Pixels the pointer must move after a press before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The element the current press went to, if it went to the interface.</summary>
    public SceneObject? PressTarget => pressed && !pressOnSurface ? downTarget ?? clickTarget ?? dragTarget : null;

    /// <summary>The press in progress went to the input surface.</summary>
    public bool PressOnSurface => pressed && pressOnSurface;

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        // every event of the frame in the order it happened: a press and release in one frame is a click
        var events = Input.PointerEvents;
        for (int i = 0; i < events.Count; i++) Route(events[i]);
        var pos = Input.PointerPosition;
        if (pos != lastPosition) Route(new PointerInput(PointerEventType.Move, pos));
    }

    private void Route(PointerInput e)
    {
        var pos = e.Position;
        data.Delta = pos - lastPosition;
        data.Position = pos;
        switch (e.Type)
        {
            case PointerEventType.Down:
                Press(pos);
                break;
            case PointerEventType.Up:
                if (pressed) Release(pos);
                break;
            case PointerEventType.Move:
                if (pos == lastPosition) return;
                if (pressed) Move(pos);
                if (secondaryHeld) SecondaryDrag(pos);
                break;
            case PointerEventType.Wheel:
                Scroll(pos, e.Steps, 0f, ScrollTarget(pos));
                break;
            case PointerEventType.SecondaryDown:
                secondaryHeld = true;
                secondaryTarget = ScrollTarget(pos);
                break;
            case PointerEventType.SecondaryUp:
                secondaryHeld = false;
                secondaryTarget = null;
                break;
        }
        if (e.Type is PointerEventType.Down or PointerEventType.Up or PointerEventType.Move) UpdateHover(pos);
        lastPosition = pos;
    }

    // ---------------------------------------------------------------- scrolling

    private bool secondaryHeld;
    private SceneObject? secondaryTarget;

    /// <summary>The scroll view under a point, or null for the surface.</summary>
    private SceneObject? ScrollTarget(Vector2 pos)
    {
        var hit = Raycast(pos);
        return hit is null ? null : FindHandler<IScrollHandler>(hit.SceneObject);
    }

    private void SecondaryDrag(Vector2 pos) => Scroll(pos, 0f, data.Delta.Y, secondaryTarget);

    /// <summary>Wheel steps or a drag of the second button go to the scroll view under the pointer, else to the surface.</summary>
    private void Scroll(Vector2 pos, float steps, float pixels, SceneObject? target)
    {
        data.ScrollSteps = steps;
        data.ScrollPixels = pixels;
        if (target is not null)
        {
            if (target) Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
        }
        else
        {
            CollectSurfaces();
            foreach (var s in surfaces) s.RaiseScroll(pos, steps, pixels);
        }
        data.ScrollSteps = data.ScrollPixels = 0f;
    }

    /// <summary>The topmost raycast-target element under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        best = null;
        bestOrder = int.MinValue;
        bestIndex = -1;
        walkIndex = 0;
        // only canvas trees can hold elements; canvases of equal order lie in the order they were enabled
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (!BlocksAbove(c.SceneObject)) Walk(c.SceneObject, screen, canvas: null, sortOrder: 0, blocked: false);
        }
        return best;
    }

    // ---------------------------------------------------------------- events

    private void Press(Vector2 pos)
    {
        pressed = true;
        data.PressPosition = pos;
        data.Dragging = false;
        data.Delta = Vector2.Zero;
        var hit = Raycast(pos);
        data.Hit = hit;
        if (hit is null)
        {
            pressOnSurface = true;
            downTarget = upTarget = clickTarget = dragTarget = null;
            data.PointerPress = null;
            CollectSurfaces();
            foreach (var s in surfaces) s.RaiseDown(pos);
            return;
        }
        pressOnSurface = false;
        var o = hit.SceneObject;
        downTarget = FindHandler<IPointerDownHandler>(o);
        upTarget = FindHandler<IPointerUpHandler>(o);
        clickTarget = FindHandler<IPointerClickHandler>(o);
        dragTarget = FindHandler<IDragHandler>(o);
        data.PointerPress = clickTarget ?? downTarget ?? o;
        Send<IPointerDownHandler>(downTarget, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(Vector2 pos)
    {
        if (pressOnSurface)
        {
            CollectSurfaces();
            foreach (var s in surfaces) s.RaiseDrag(pos);
            return;
        }
        if (dragTarget is null) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(pos, data.PressPosition) < DragThreshold) return;
            data.Dragging = true;
            Send<IBeginDragHandler>(FindHandler<IBeginDragHandler>(dragTarget), static (h, e) => h.OnBeginDrag(e));
        }
        Send<IDragHandler>(dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 pos)
    {
        pressed = false;
        if (pressOnSurface)
        {
            pressOnSurface = false;
            CollectSurfaces();
            foreach (var s in surfaces) s.RaiseUp(pos);
            return;
        }
        var hit = Raycast(pos);
        data.Hit = hit;
        Send<IPointerUpHandler>(upTarget, static (h, e) => h.OnPointerUp(e));
        // a click needs the release over the same element that took the press
        if (clickTarget is not null && hit is not null && FindHandler<IPointerClickHandler>(hit.SceneObject) == clickTarget)
            Send<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
        if (data.Dragging && dragTarget is not null)
            Send<IEndDragHandler>(FindHandler<IEndDragHandler>(dragTarget), static (h, e) => h.OnEndDrag(e));
        data.Dragging = false;
        downTarget = upTarget = clickTarget = dragTarget = null;
        data.PointerPress = null;
    }

    private void UpdateHover(Vector2 pos)
    {
        // hover follows the mouse; with nothing new under it there is nothing to do
        Component? now = null;
        if (!pressOnSurface)
        {
            var hit = Raycast(pos);
            if (hit is not null) now = FindHandlerComponent<IPointerEnterHandler>(hit.SceneObject);
        }
        if (ReferenceEquals(now, hovered)) return;
        var old = hovered;
        hovered = now;
        try { if (old is IPointerExitHandler exit && old) exit.OnPointerExit(data); }
        catch (Exception e) { scene.ReportException(e, old); }
        try { if (now is IPointerEnterHandler enter) enter.OnPointerEnter(data); }
        catch (Exception e) { scene.ReportException(e, now); }
    }

    private void Send<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || !target) return;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T h || !list[i].IsActiveAndEnabled) continue;
            try { call(h, data); }
            catch (Exception e) { scene.ReportException(e, list[i]); }
        }
    }

    /// <summary>The first object from <paramref name="o"/> up its parents with a live handler of type T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject o) where T : class => FindHandlerComponent<T>(o)?.SceneObject;

    private static Component? FindHandlerComponent<T>(SceneObject o) where T : class
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var list = p.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return list[i];
        }
        return null;
    }

    private void CollectSurfaces()
    {
        surfaces.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) CollectSurfaces(roots[i]);
    }

    private void CollectSurfaces(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is InputSurface s && s.IsActiveAndEnabled) surfaces.Add(s);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectSurfaces(children[i].SceneObject);
    }

    // ---------------------------------------------------------------- hit testing

    private Graphic? best;
    private int bestOrder;
    private int bestIndex;
    private int walkIndex;

    private readonly List<(int order, int index, Graphic graphic)> drawScratch = new();
    private static readonly Comparison<(int order, int index, Graphic graphic)> DrawComparison =
        static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index);

    /// <summary>
    /// Fills <paramref name="into"/> with the elements to draw, back to front: lower canvas sort orders first,
    /// then hierarchy order. Inactive and disabled elements and disabled canvases are left out.
    /// </summary>
    public void CollectDrawOrder(List<Graphic> into)
    {
        into.Clear();
        drawScratch.Clear();
        walkIndex = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c && c.IsActiveAndEnabled && c.IsRootCanvas) CollectVisible(c.SceneObject, null, 0);
        }
        drawScratch.Sort(DrawComparison);
        foreach (var d in drawScratch) into.Add(d.graphic);
        drawScratch.Clear();
    }

    private void CollectVisible(SceneObject o, Canvas? canvas, int sortOrder)
    {
        if (!o.ActiveInHierarchy) return;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Canvas c) continue;
            if (!c.Enabled) return;
            if (canvas is null || c.OverrideSorting) sortOrder = c.SortOrder;
            canvas = c;
        }
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Graphic g && g.IsActiveAndEnabled) drawScratch.Add((sortOrder, walkIndex++, g));
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectVisible(children[i].SceneObject, canvas, sortOrder);
    }

    internal void Register(Canvas c)
    {
        canvases.Remove(c);
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>A group above a root canvas (outside any canvas) that lets the pointer through.</summary>
    private static bool BlocksAbove(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            var list = p.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup g && g.Enabled && !g.BlocksRaycasts) return true;
        }
        return false;
    }

    private void Walk(SceneObject o, Vector2 screen, Canvas? canvas, int sortOrder, bool blocked)
    {
        if (!o.ActiveInHierarchy) return;
        var list = o.Components;
        Graphic? graphic = null;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Canvas c:
                    if (!c.Enabled) return; // a disabled canvas hides its whole tree
                    if (canvas is null || c.OverrideSorting) sortOrder = c.SortOrder;
                    canvas = c;
                    break;
                case CanvasGroup g when g.Enabled && !g.BlocksRaycasts:
                    blocked = true;
                    break;
                case Graphic gr when graphic is null && gr.IsActiveAndEnabled && gr.RaycastTarget:
                    graphic = gr;
                    break;
            }
        }
        int index = walkIndex++;
        if (graphic is not null && canvas is not null && !blocked && (sortOrder > bestOrder || (sortOrder == bestOrder && index > bestIndex)))
        {
            if (graphic.RectTransform.ContainsScreenPoint(screen))
            {
                best = graphic;
                bestOrder = sortOrder;
                bestIndex = index;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, screen, canvas, sortOrder, blocked);
    }
}
