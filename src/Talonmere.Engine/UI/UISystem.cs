using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// Routes the pointer to the UI at the start of every frame and hit tests widgets.
/// <para>
/// Hit order: canvases with a higher <see cref="Canvas.SortOrder"/> are on top (equal orders:
/// the canvas created later); within a canvas, later siblings and deeper children are on top. Only
/// enabled graphics with <see cref="Graphic.RaycastTarget"/> on active objects under a shown canvas
/// are hit. The topmost hit decides everything: when it is (or lies under) an interactable
/// <see cref="Selectable"/>, that widget hovers and presses, and a click fires when the press is
/// released over the same widget. A non-interactable selectable blocks the pointer: nothing below
/// it hovers or fires.
/// </para>
/// <para>
/// A press also goes to the nearest <see cref="IPointerDownHandler"/> and <see cref="IPointerUpHandler"/>
/// at or above the hit, and the nearest <see cref="IDragHandler"/> gets <c>OnBeginDrag</c> at the
/// first movement while pressed, <c>OnDrag</c> with the pointer's movement, and <c>OnEndDrag</c> on
/// release. When a drag begins on a handler other than the pressed widget, the press is cancelled
/// and that widget does not click.
/// </para>
/// A canvas nested in another canvas belongs to its parent's draw and hit order (its own sort order is not used).
/// While <see cref="Input.PointerLocked"/> is set the pointer belongs to the first-person view and
/// nothing is routed (a press in progress is cancelled).
/// </summary>
public static class UISystem
{
    private sealed class Hook : IEngineSystem
    {
        public void FrameBegin() => Route();

        public void SceneUnloaded() => CancelPress(sendEnd: false);

        public void Reset() => ResetState();
    }

    private static readonly Hook SystemHook = new();
    private static readonly List<Canvas> Canvases = new();
    private static readonly List<Canvas> Sorted = new();
    private static readonly List<Selectable> Selectables = new();
    private static readonly PointerEventData Data = new();

    private static Selectable? _hovered;
    private static Selectable? _pressed;
    private static bool _pressActive;
    private static Vector2 _lastPosition;
    private static IPointerUpHandler? _upHandler;
    private static IDragHandler? _dragHandler;
    private static bool _dragging;

    /// <summary>Whether the pointer was over a UI graphic at the start of this frame (false while the pointer is locked).</summary>
    public static bool IsPointerOverUI { get; private set; }

    /// <summary>The widget hovered now, if any.</summary>
    public static Selectable? Hovered => _hovered;

    /// <summary>Whether a drag is in progress.</summary>
    public static bool IsDragging => _dragging;

    /// <summary>The topmost object whose graphic is hit at <paramref name="screenPoint"/>, or null.</summary>
    public static SceneObject? HitTest(Vector2 screenPoint)
    {
        SortCanvases();
        return HitGraphic(screenPoint)?.SceneObject;
    }

    /// <summary>The topmost graphic hit at <paramref name="screenPoint"/>, or null.</summary>
    public static Graphic? HitTestGraphic(Vector2 screenPoint)
    {
        SortCanvases();
        return HitGraphic(screenPoint);
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every graphic to draw, in draw order: canvases by
    /// ascending sort order, then each canvas's hierarchy depth first (parents before children, siblings in order).
    /// Does not allocate once the list has grown.
    /// </summary>
    public static void CollectDrawList(List<Graphic> into)
    {
        into.Clear();
        SortCanvases();
        for (int i = 0; i < Sorted.Count; i++)
        {
            CollectTree(Sorted[i].SceneObject, into, isRoot: true);
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the shown root canvases in draw order.</summary>
    public static void CollectCanvases(List<Canvas> into)
    {
        into.Clear();
        SortCanvases();
        into.AddRange(Sorted);
    }

    internal static void AddCanvas(Canvas canvas)
    {
        EngineSystems.Register(SystemHook);
        if (!Canvases.Contains(canvas))
        {
            Canvases.Add(canvas);
        }
    }

    internal static void RemoveCanvas(Canvas canvas) => Canvases.Remove(canvas);

    internal static void AddSelectable(Selectable s)
    {
        EngineSystems.Register(SystemHook);
        if (!Selectables.Contains(s))
        {
            Selectables.Add(s);
        }
    }

    internal static void RemoveSelectable(Selectable s) => Selectables.Remove(s);

    /// <summary>Drops a widget from the hover and press state (it was disabled, deactivated or made non-interactable).</summary>
    internal static void ForgetSelectable(Selectable s)
    {
        if (_hovered == s)
        {
            _hovered = null;
        }
        if (_pressed == s)
        {
            _pressed = null;
        }
        s.IsHovered = false;
        s.IsPressed = false;
    }

    private static void ResetState()
    {
        Canvases.Clear();
        Sorted.Clear();
        Selectables.Clear();
        _hovered = null;
        _pressed = null;
        _pressActive = false;
        _upHandler = null;
        _dragHandler = null;
        _dragging = false;
        IsPointerOverUI = false;
        Data.Target = null;
    }

    private static void Route()
    {
        if (Input.PointerLocked)
        {
            CancelPress(sendEnd: true);
            SetHovered(null);
            IsPointerOverUI = false;
            RefreshSelectables();
            return;
        }
        var pos = Input.PointerPosition;
        SortCanvases();
        var hit = HitGraphic(pos);
        var hitObject = hit?.SceneObject;
        IsPointerOverUI = hit is not null;
        var selectable = FindSelectable(hitObject);
        SetHovered(selectable);

        if (Input.GetPointerDown(PointerButton.Left) && !_pressActive)
        {
            _pressActive = true;
            _lastPosition = pos;
            _pressed = selectable;
            if (selectable is not null)
            {
                selectable.IsPressed = true;
            }
            Fill(pos, Vector2.Zero, hitObject);
            Data.PressPosition = pos;
            var down = FindHandler<IPointerDownHandler>(hitObject);
            if (down is not null)
            {
                try
                {
                    down.OnPointerDown(Data);
                }
                catch (Exception e)
                {
                    Log.Error("UI pointer-down handler failed: " + e.Message);
                }
            }
            _upHandler = FindHandler<IPointerUpHandler>(hitObject);
            _dragHandler = FindHandler<IDragHandler>(hitObject);
            _dragging = false;
        }
        else if (_pressActive)
        {
            var delta = pos - _lastPosition;
            _lastPosition = pos;
            if (delta != Vector2.Zero)
            {
                Drag(pos, delta, hitObject);
            }
            if (!Input.GetPointer(PointerButton.Left))
            {
                Release(pos, hitObject, selectable);
            }
        }
        RefreshSelectables();
    }

    private static void Drag(Vector2 pos, Vector2 delta, SceneObject? hitObject)
    {
        var handler = _dragHandler;
        if (handler is null || !HandlerAlive(handler))
        {
            return;
        }
        Fill(pos, delta, hitObject);
        if (!_dragging)
        {
            _dragging = true;
            Call(handler, 0);
            if (_pressed is not null && !ReferenceEquals(_pressed, handler))
            {
                // Dragging something else than the pressed widget means the press will not click.
                _pressed.IsPressed = false;
                _pressed = null;
            }
        }
        if (_dragging && ReferenceEquals(_dragHandler, handler))
        {
            Call(handler, 1);
        }
    }

    private static void Release(Vector2 pos, SceneObject? hitObject, Selectable? selectable)
    {
        Fill(pos, Vector2.Zero, hitObject);
        var up = _upHandler;
        var pressed = _pressed;
        var drag = _dragging ? _dragHandler : null;
        _pressActive = false;
        _upHandler = null;
        _dragHandler = null;
        _dragging = false;
        _pressed = null;
        if (pressed is not null)
        {
            pressed.IsPressed = false;
        }
        if (up is not null && HandlerAlive(up))
        {
            try
            {
                up.OnPointerUp(Data);
            }
            catch (Exception e)
            {
                Log.Error("UI pointer-up handler failed: " + e.Message);
            }
        }
        if (pressed is not null && ReferenceEquals(pressed, selectable) && pressed.IsInteractableNow)
        {
            try
            {
                pressed.PointerClicked();
            }
            catch (Exception e)
            {
                Log.Error("UI click failed: " + e.Message);
            }
        }
        if (drag is not null && HandlerAlive(drag))
        {
            Call(drag, 2);
        }
    }

    private static void CancelPress(bool sendEnd)
    {
        var drag = _dragging ? _dragHandler : null;
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
        }
        _pressed = null;
        _pressActive = false;
        _upHandler = null;
        _dragHandler = null;
        _dragging = false;
        if (sendEnd && drag is not null && HandlerAlive(drag))
        {
            Fill(Input.PointerPosition, Vector2.Zero, null);
            Call(drag, 2);
        }
    }

    private static void Call(IDragHandler handler, int phase)
    {
        try
        {
            switch (phase)
            {
                case 0:
                    handler.OnBeginDrag(Data);
                    break;
                case 1:
                    handler.OnDrag(Data);
                    break;
                default:
                    handler.OnEndDrag(Data);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error("UI drag handler failed: " + e.Message);
        }
    }

    private static void Fill(Vector2 pos, Vector2 delta, SceneObject? target)
    {
        Data.Position = pos;
        Data.Delta = delta;
        Data.Button = PointerButton.Left;
        Data.Target = target;
    }

    private static void SetHovered(Selectable? s)
    {
        if (_hovered == s)
        {
            return;
        }
        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }
        _hovered = s;
        if (s is not null)
        {
            s.IsHovered = true;
        }
    }

    private static void RefreshSelectables()
    {
        for (int i = 0; i < Selectables.Count; i++)
        {
            var s = Selectables[i];
            if (s.IsAlive)
            {
                s.FrameRefresh();
            }
        }
    }

    /// <summary>The nearest enabled selectable at or above <paramref name="o"/>, when it is interactable.</summary>
    private static Selectable? FindSelectable(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Selectable s && !s.IsRemoved && s.Enabled)
                {
                    return s.Interactable ? s : null;
                }
            }
        }
        return null;
    }

    private static T? FindHandler<T>(SceneObject? o) where T : class
    {
        for (; o is not null; o = o.Parent)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is T t && !c.IsRemoved && (c is not Behaviour b || b.Enabled))
                {
                    return t;
                }
            }
        }
        return null;
    }

    private static bool HandlerAlive(object handler) => handler is not Component c || (c.IsAlive && c.SceneObject.ActiveInHierarchy);

    private static void SortCanvases()
    {
        Sorted.Clear();
        for (int i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (!c.IsShown || HasCanvasAncestor(c))
            {
                continue;
            }
            // Insertion keeps equal sort orders in creation order.
            int at = Sorted.Count;
            while (at > 0 && Sorted[at - 1].SortOrder > c.SortOrder)
            {
                at--;
            }
            Sorted.Insert(at, c);
        }
    }

    private static bool HasCanvasAncestor(Canvas c)
    {
        for (var o = c.SceneObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    private static Graphic? HitGraphic(Vector2 point)
    {
        for (int i = Sorted.Count - 1; i >= 0; i--)
        {
            var g = HitTree(Sorted[i].SceneObject, point, isRoot: true);
            if (g is not null)
            {
                return g;
            }
        }
        return null;
    }

    private static Graphic? HitTree(SceneObject o, Vector2 point, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed || (!isRoot && IsHiddenNestedCanvas(o)))
        {
            return null;
        }
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var g = HitTree(children[i], point, isRoot: false);
            if (g is not null)
            {
                return g;
            }
        }
        var list = o.Components;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is Graphic g && !g.IsRemoved && g.Enabled && g.RaycastTarget && g.Rect.Contains(point))
            {
                return g;
            }
        }
        return null;
    }

    private static void CollectTree(SceneObject o, List<Graphic> into, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed || (!isRoot && IsHiddenNestedCanvas(o)))
        {
            return;
        }
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Graphic g && !g.IsRemoved && g.Enabled)
            {
                into.Add(g);
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectTree(children[i], into, isRoot: false);
        }
    }

    private static bool IsHiddenNestedCanvas(SceneObject o)
    {
        var c = o.GetComponent<Canvas>();
        return c is not null && !c.Enabled;
    }
}
