using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// The layout rectangle of a UI object, relative to the nearest ancestor rectangle (or the whole
/// screen). Layout values use the canvas's reference pixels and a y-up frame, as UI designers are
/// used to: anchor (0, 0) is the parent's bottom-left corner, (1, 1) its top-right, and a positive
/// <see cref="AnchoredPosition"/>.Y moves the rectangle up. <see cref="ScreenRect"/> is the
/// result in screen pixels with the origin at the top left and y growing downwards.
/// A rectangle on the object that carries a root <see cref="Canvas"/> always covers the screen; a canvas
/// nested in another one is laid out like any other rectangle.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Layout cache: recomputed only when a value, the parent's result, the screen or the scale changed.
    private bool _dirty = true;
    private Rect _rect;
    private int _stamp;
    private UIRect? _cachedParent;
    private int _cachedParentStamp;
    private int _cachedScreenW;
    private int _cachedScreenH;
    private float _cachedScale;
    private bool _cachedIsRoot;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    /// <summary>The point the rectangle is placed and sized around, as a fraction of its own size (0, 0 = bottom left).</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>Position of the pivot relative to the anchor reference point, in reference pixels (y up).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>Size added to the distance between the anchors, in reference pixels.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Sets both anchors, the pivot, the position and the size delta at once.</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        _dirty = true;
    }

    /// <summary>The rectangle in screen pixels, origin at the top left, y down.</summary>
    public Rect ScreenRect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    /// <summary>Whether a screen point lies inside <see cref="ScreenRect"/>.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The nearest rectangle on an ancestor, or null when this one is laid out against the screen.</summary>
    public UIRect? ParentRect
    {
        get
        {
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            {
                var r = o.GetComponent<UIRect>();
                if (r is not null)
                {
                    return r;
                }
            }
            return null;
        }
    }

    /// <summary>Marks the layout to be computed again (after something the rectangle cannot see changed).</summary>
    public void SetDirty() => _dirty = true;

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        _dirty = true;
        _cachedParent = null;
        _stamp = 0;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            _dirty = true;
        }
    }

    private void Refresh()
    {
        if (Owner is null)
        {
            return;
        }
        var parent = ParentRect;
        Rect parentRect;
        int parentStamp = 0;
        if (parent is not null)
        {
            parentRect = parent.ScreenRect;
            parentStamp = parent._stamp;
        }
        else
        {
            parentRect = new Rect(0, 0, Screen.Width, Screen.Height);
        }
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        float scale = canvas?.Scale ?? 1f;
        bool isRoot = SceneObject.GetComponent<Canvas>() is not null && SceneObject.Parent?.GetComponentInParent<Canvas>() is null;
        if (!_dirty && parent == _cachedParent && parentStamp == _cachedParentStamp && _cachedScreenW == Screen.Width
            && _cachedScreenH == Screen.Height && _cachedScale == scale && _cachedIsRoot == isRoot)
        {
            return;
        }
        _rect = isRoot ? new Rect(0, 0, Screen.Width, Screen.Height) : Compute(parentRect, scale);
        _dirty = false;
        _cachedParent = parent;
        _cachedParentStamp = parentStamp;
        _cachedScreenW = Screen.Width;
        _cachedScreenH = Screen.Height;
        _cachedScale = scale;
        _cachedIsRoot = isRoot;
        _stamp++;
    }

    private Rect Compute(Rect parent, float scale)
    {
        // Work in a y-up frame whose origin is the parent's bottom-left corner, then flip into screen pixels.
        float w = parent.Width;
        float h = parent.Height;
        float ax0 = _anchorMin.X * w;
        float ay0 = _anchorMin.Y * h;
        float ax1 = _anchorMax.X * w;
        float ay1 = _anchorMax.Y * h;
        float width = ax1 - ax0 + _sizeDelta.X * scale;
        float height = ay1 - ay0 + _sizeDelta.Y * scale;
        float pivotX = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X * scale;
        float pivotY = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y * scale;
        float left = pivotX - width * _pivot.X;
        float bottom = pivotY - height * _pivot.Y;
        float top = bottom + height;
        return new Rect(parent.X + left, parent.Y + (h - top), width, height);
    }

    internal int Stamp => _stamp;
}
