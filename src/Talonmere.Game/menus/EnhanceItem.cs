using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// One item of a carousel. The carousel tells it where to stand, how large to be and how deep to
/// draw; on a UI object the position and scale are also written into its rectangle (and the
/// rectangles and text sizes under it), so the item grows and shrinks as a whole.
/// </summary>
public abstract class EnhanceItem : Behaviour
{
    public int curveOffSetIndex;
    public int curRealIndex;
    public float dCurveCenterOffset;
    public Transform? mTrs;

    /// <summary>Text below this scale is hidden, so far items do not leave specks of text.</summary>
    private const float TextHideScale = 0.22f;

    private UIRect? _rect;
    private Vector2 _baseSize;
    private UIRect[] _childRects = [];
    private Vector2[] _childPositions = [];
    private Vector2[] _childSizes = [];
    private Text[] _texts = [];
    private int[] _fontSizes = [];
    private float _appliedScale = float.NaN;

    /// <summary>The item's index in its carousel's list.</summary>
    public int CurveOffSetIndex { get => curveOffSetIndex; set => curveOffSetIndex = value; }

    /// <summary>The item's rank by on-screen position, left to right.</summary>
    public int RealIndex { get => curRealIndex; set => curRealIndex = value; }

    /// <summary>The item's offset in position value from the row's value.</summary>
    public float CenterOffSet { get => dCurveCenterOffset; set => dCurveCenterOffset = value; }

    /// <summary>The carousel that laid this item out, if any.</summary>
    internal Behaviour? Owner { get; set; }

    /// <summary>Whether this item is (or is gliding to be) the centre of its carousel; true for an item no carousel laid out.</summary>
    public bool IsCentre => Owner switch
    {
        EnhanceScrollViewHorizontal h => h.curCenterItem == this,
        EnhanceScrollViewVertical v => v.curCenterItem == this,
        _ => true,
    };

    protected override void OnCreate()
    {
        mTrs = Transform;
        CacheLayout();
        OnAwake();
    }

    /// <summary>Brings this item to the middle of the carousel that holds it.</summary>
    public virtual void OnClickEnhanceItem()
    {
        SelectThis();
    }

    /// <summary>The item's own set-up on creation (none in the base).</summary>
    public virtual void OnAwake()
    {
    }

    /// <summary>The item's drawing order (none in the base).</summary>
    public virtual void SetItemDepth(float depthCurveValue, int depthFactor, float itemCount)
    {
    }

    /// <summary>Told whether the item is now the centre (no work in the base).</summary>
    public virtual void SetSelectState(bool isCenter)
    {
    }

    /// <summary>Stands the item at (<paramref name="xValue"/>, <paramref name="yValue"/>), sets its depth, then its scale.</summary>
    public void UpdateScrollViewItems(float xValue, float depthCurveValue, int depthFactor, float itemCount, float yValue, float scaleValue)
    {
        if (!HasLayoutTarget())
        {
            return;
        }
        var t = mTrs ?? Transform;
        t.LocalPosition = new Vector3(xValue, yValue, 1f);
        SetItemDepth(depthCurveValue, depthFactor, itemCount);
        t.LocalScale = new Vector3(scaleValue, scaleValue, 1f);
        ApplyToRect(xValue, yValue, scaleValue);
    }

    /// <summary>Puts the item at place depth × count among its siblings (the fraction dropped): deeper items draw later, in front.</summary>
    protected void DrawAtDepth(float depthCurveValue, float itemCount) => SceneObject.SetSiblingIndex((int)(depthCurveValue * itemCount));

    /// <summary>Whether the item can be laid out; the horizontal item skips the layout without a transform.</summary>
    protected virtual bool HasLayoutTarget() => true;

    /// <summary>Asks the carousel that holds this item (the class-wide current one when none laid it out) to centre it.</summary>
    protected abstract void SelectThis();

    private void CacheLayout()
    {
        _rect = SceneObject.GetComponent<UIRect>();
        if (_rect is null)
        {
            return;
        }
        _baseSize = _rect.SizeDelta;
        var rects = SceneObject.GetComponentsInChildren<UIRect>(includeInactive: true);
        rects.Remove(_rect);
        _childRects = [.. rects];
        _childPositions = new Vector2[_childRects.Length];
        _childSizes = new Vector2[_childRects.Length];
        for (int i = 0; i < _childRects.Length; i++)
        {
            _childPositions[i] = _childRects[i].AnchoredPosition;
            _childSizes[i] = _childRects[i].SizeDelta;
        }
        _texts = [.. SceneObject.GetComponentsInChildren<Text>(includeInactive: true)];
        _fontSizes = new int[_texts.Length];
        for (int i = 0; i < _texts.Length; i++)
        {
            _fontSizes[i] = _texts[i].FontSize;
        }
    }

    private void ApplyToRect(float x, float y, float scale)
    {
        if (_rect is null)
        {
            return;
        }
        _rect.AnchoredPosition = new Vector2(x, y);
        if (scale == _appliedScale)
        {
            return;
        }
        _appliedScale = scale;
        float s = MathF.Max(scale, 0f);
        _rect.SizeDelta = _baseSize * s;
        for (int i = 0; i < _childRects.Length; i++)
        {
            _childRects[i].AnchoredPosition = _childPositions[i] * s;
            _childRects[i].SizeDelta = _childSizes[i] * s;
        }
        for (int i = 0; i < _texts.Length; i++)
        {
            _texts[i].FontSize = Math.Max(1, (int)MathF.Round(_fontSizes[i] * s));
            _texts[i].Enabled = s >= TextHideScale;
        }
    }
}

/// <summary>An item of a horizontal carousel.</summary>
public class EnhanceItemHorizontal : EnhanceItem
{
    protected override bool HasLayoutTarget() => mTrs is not null;

    protected override void SelectThis()
    {
        var view = Owner as EnhanceScrollViewHorizontal ?? EnhanceScrollViewHorizontal.GetInstance;
        if (Alive(view))
        {
            view!.SetHorizontalTargetItemIndex(this);
        }
    }
}

/// <summary>An item of a vertical carousel.</summary>
public class EnhanceItemVertical : EnhanceItem
{
    protected override void SelectThis()
    {
        var view = Owner as EnhanceScrollViewVertical ?? EnhanceScrollViewVertical.GetInstance;
        if (Alive(view))
        {
            view!.SetHorizontalTargetItemIndex(this);
        }
    }
}
