using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.UI;

/// <summary>
/// The UI of one engine: lays out and draws every active <see cref="Canvas"/> (a 2D draw layer of order
/// <see cref="DrawOrder"/>) and turns the primary pointer into pointer events right after input is read. Drawing and
/// hit testing follow the same order: canvases by sort order then creation, objects depth first in sibling order,
/// parents before children, so the last drawn graphic under the pointer is the one hit.
/// </summary>
public sealed class UiSystem : IDrawLayer2D, IFrameSystem
{
    public const int DrawOrder = 1000;

    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    // Room for the game's canvases, those of kept scenes put aside among them, so hit tests never grow it in play.
    private Canvas[] sorted = new Canvas[16];
    private int sortedCount;
    private int nextSequence;
    private HitEntry[] hits = new HitEntry[64];
    private int hitCount;
    private readonly PointerEventData data = new();
    private bool pressActive;
    private bool eligibleForClick;
    private GameObject? hovered;
    private Vector2 lastPointer = new(float.NaN, float.NaN);

    private UiSystem(Engine engine)
    {
        this.engine = engine;
        engine.AddDrawLayer(this);
        engine.AddInputSystem(this);
        Navigation = new UiNavigation(engine, this);
    }

    /// <summary>Keyboard and gamepad focus over this UI.</summary>
    public UiNavigation Navigation { get; }

    /// <summary>The UI of <paramref name="engine"/>, made and registered with it on first use.</summary>
    public static UiSystem For(Engine engine) => engine.GetService(static e => new UiSystem(e));

    public int Order => DrawOrder;

    /// <summary>Window pixels the pointer must move from its press before a drag starts (and a click is cancelled).</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    /// <summary>True when the pointer is over a graphic that catches it.</summary>
    public bool IsPointerOverUi
    {
        get
        {
            Pass(null, engine.Backend.ScreenSize);
            return HitTop(engine.Backend.Input.PointerPosition) is not null;
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the graphics under a window pixel, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        Pass(null, engine.Backend.ScreenSize);
        for (int i = hitCount - 1; i >= 0; i--)
            if (hits[i].Contains(screenPoint)) results.Add(hits[i].Graphic);
    }

    public void Draw(DrawList2D list, Vector2 screenSize) => Pass(list, screenSize);

    public void Tick(float deltaSeconds)
    {
        var input = engine.Backend.Input;
        var events = input.Events;
        bool moved = input.PointerPosition != lastPointer;
        if (events.Count == 0 && !moved) return;
        Pass(null, engine.Backend.ScreenSize);

        // In the order they happened, so every press and release of a frame reaches the control under it.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    if (pressActive) Release(lastPointer);
                    if (e.Position != lastPointer) Move(e.Position);
                    Press(e.Position);
                    break;
                case InputEventKind.PointerUp:
                    if (e.Position != lastPointer) Move(e.Position);
                    if (pressActive) Release(e.Position);
                    break;
                case InputEventKind.PointerMove:
                    if (e.Position != lastPointer) Move(e.Position);
                    break;
                default: continue;
            }
            lastPointer = e.Position;
        }
        if (input.PointerPosition != lastPointer) Move(input.PointerPosition);
        lastPointer = input.PointerPosition;
    }

    internal int Register(Canvas canvas)
    {
        canvases.Add(canvas);
        return nextSequence++;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    private void Press(Vector2 point)
    {
        var hit = HitTop(point);
        data.PointerId = 0;
        data.ScreenPosition = point;
        data.PressPosition = point;
        data.Delta = Vector2.Zero;
        data.PointerCurrentRaycast = hit;
        data.Dragging = false;
        data.UseDragThreshold = true;
        UpdateHover(hit);
        var down = FindHandler(hit, EventKind.Down);
        if (down is not null) Send(down, EventKind.Down);
        data.PointerPress = down ?? FindHandler(hit, EventKind.Click);
        data.PointerDrag = FindHandler(hit, EventKind.Drag);
        pressActive = true;
        eligibleForClick = true;
        lastPointer = point;
    }

    private void Move(Vector2 point)
    {
        var hit = HitTop(point);
        data.Delta = point - lastPointer;
        data.ScreenPosition = point;
        data.PointerCurrentRaycast = hit;
        UpdateHover(hit);
        if (!pressActive || data.PointerDrag is not { } drag) return;
        if (!data.Dragging && (!data.UseDragThreshold || Vector2.Distance(point, data.PressPosition) >= DragThresholdPixels))
        {
            data.Dragging = true;
            eligibleForClick = false;
            Send(drag, EventKind.BeginDrag);
        }
        if (data.Dragging && data.Delta != Vector2.Zero) Send(drag, EventKind.Drag);
    }

    private void Release(Vector2 point)
    {
        var hit = HitTop(point);
        data.Delta = point - data.ScreenPosition;
        data.ScreenPosition = point;
        data.PointerCurrentRaycast = hit;
        var press = data.PointerPress;
        if (press is not null) Send(press, EventKind.Up);
        if (press is not null && eligibleForClick && FindHandler(hit, EventKind.Click) == press) Send(press, EventKind.Click);
        if (data.Dragging && data.PointerDrag is { } drag) Send(drag, EventKind.EndDrag);
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        pressActive = false;
        eligibleForClick = false;
    }

    private void UpdateHover(GameObject? hit)
    {
        if (hit == hovered) return;
        var exit = FindHandler(hovered, EventKind.Exit);
        var enter = FindHandler(hit, EventKind.Enter);
        hovered = hit;
        if (exit == enter) return;
        if (exit is not null) Send(exit, EventKind.Exit);
        if (enter is not null) Send(enter, EventKind.Enter);
    }

    /// <summary>The nearest object from <paramref name="start"/> up its parents with a live handler of the kind.</summary>
    private static GameObject? FindHandler(GameObject? start, EventKind kind)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i].IsActiveAndEnabled && Handles(components[i], kind)) return t.GameObject;
        }
        return null;
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.Down => c is IPointerDownHandler,
        EventKind.Up => c is IPointerUpHandler,
        EventKind.Click => c is IPointerClickHandler,
        EventKind.Enter => c is IPointerEnterHandler,
        EventKind.Exit => c is IPointerExitHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    /// <summary>Calls every live handler of the kind on the object, in component order.</summary>
    private void Send(GameObject target, EventKind kind)
    {
        var canvas = target.GetComponent<RectTransform>()?.Canvas;
        data.Position = data.ScreenPosition / (canvas?.ScaleFactor ?? 1f);
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                Dispatch(c, kind);
            }
            catch (Exception e) when (!engine.Options.RethrowExceptions)
            {
                // A failing handler is logged like any component hook; the pointer keeps working.
                engine.Log.Error($"{c}: {e}");
            }
        }
    }

    private void Dispatch(Component c, EventKind kind)
    {
        switch (kind)
        {
            case EventKind.Down: (c as IPointerDownHandler)?.OnPointerDown(data); break;
            case EventKind.Up: (c as IPointerUpHandler)?.OnPointerUp(data); break;
            case EventKind.Click: (c as IPointerClickHandler)?.OnPointerClick(data); break;
            case EventKind.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(data); break;
            case EventKind.Exit: (c as IPointerExitHandler)?.OnPointerExit(data); break;
            case EventKind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(data); break;
            case EventKind.Drag: (c as IDragHandler)?.OnDrag(data); break;
            case EventKind.EndDrag: (c as IEndDragHandler)?.OnEndDrag(data); break;
        }
    }

    /// <summary>Lays out and records the raycast targets now, for <see cref="HitGraphic"/>.</summary>
    internal void RefreshHits() => Pass(null, engine.Backend.ScreenSize);

    internal int HitCount => hitCount;

    /// <summary>The raycast targets in drawing order, the top-most last.</summary>
    internal Graphic HitGraphic(int index) => hits[index].Graphic;

    internal GameObject? HitTopAt(Vector2 screenPoint) => HitTop(screenPoint);

    private GameObject? HitTop(Vector2 screenPoint)
    {
        for (int i = hitCount - 1; i >= 0; i--)
            if (hits[i].Contains(screenPoint)) return hits[i].Graphic.GameObject;
        return null;
    }

    /// <summary>Lays out every canvas, records the raycast targets in drawing order and draws when given a list.</summary>
    private void Pass(DrawList2D? list, Vector2 screenSize)
    {
        SortCanvases();
        hitCount = 0;
        for (int i = 0; i < sortedCount; i++)
        {
            var canvas = sorted[i];
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.Refresh(screenSize);
            var root = canvas.GetComponent<RectTransform>();
            if (root is null) continue;
            Visit(root.GameObject, root, null, canvas, list, canvas.LastScaleFactor, 1f, true);
        }
    }

    private void Visit(GameObject obj, RectTransform rt, RectTransform? parent, Canvas? root, DrawList2D? list, float scaleFactor, float alpha, bool raycasts)
    {
        var components = obj.Components;
        LayoutGroup? layout = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case CanvasGroup g:
                    alpha *= g.Alpha;
                    raycasts &= g.BlocksRaycasts;
                    break;
                case LayoutGroup l: layout = l; break;
                case Button b when list is not null: b.RefreshTransition(); break;
            }
        }
        // After the buttons, whose press scale changes the rectangle.
        rt.Resolve(parent, root);
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } g) continue;
            if (list is not null && alpha > 0) g.Draw(list, rt, scaleFactor, alpha);
            if (raycasts && g.RaycastTarget) AddHit(g, rt, scaleFactor);
        }
        layout?.Arrange(rt);

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var childRt = child.GetComponent<RectTransform>();
            // A canvas further down is drawn as a root of its own, in its sort order.
            if (childRt is null || child.GetComponent<Canvas>() is not null) continue;
            Visit(child, childRt, rt, null, list, scaleFactor, alpha, raycasts);
        }
    }

    private void AddHit(Graphic g, RectTransform rt, float scaleFactor)
    {
        if (hitCount == hits.Length) Array.Resize(ref hits, hits.Length * 2);
        hits[hitCount++] = new HitEntry(g, rt, scaleFactor);
    }

    private void SortCanvases()
    {
        if (sorted.Length < canvases.Count) sorted = new Canvas[canvases.Count * 2];
        sortedCount = canvases.Count;
        for (int i = 0; i < sortedCount; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, sorted[j])) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        for (int i = sortedCount; i < sorted.Length && sorted[i] is not null; i++) sorted[i] = null!;
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || a.SortOrder == b.SortOrder && a.Sequence < b.Sequence;

    private readonly record struct HitEntry(Graphic Graphic, RectTransform Rect, float ScaleFactor)
    {
        public bool Contains(Vector2 screenPoint) => Rect.ContainsCanvasPoint(screenPoint / ScaleFactor);
    }

    private enum EventKind { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag }
}
