using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A carousel: a row of items laid out along designer-drawn curves by one continuous position value.
/// The item whose position value is 0.5 sits in the middle, largest and in front. A drag moves the
/// row at once; on release it glides (over <see cref="lerpDuration"/> seconds of game time) so that
/// the nearest item is in the middle; a click or the left and right buttons glide an item there.
/// Whenever a glide or a jump ends, the previous centre item is told it is no longer selected and
/// the new one that it is. <see cref="EnhanceScrollViewHorizontal"/> and
/// <see cref="EnhanceScrollViewVertical"/> are the two orientations; each keeps its own current view.
/// </summary>
public abstract class EnhanceScrollView<TItem> : Behaviour where TItem : EnhanceItem
{
    public int axisType = 0;
    public int inputType = 0;
    public Curve? scaleCurve;
    public Curve? positionCurve;
    public Curve depthCurve = new(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(1f, 0f));
    public int startCenterIndex = 0;
    public float cellWidth = 10f;
    public float totalHorizontalWidth = 500f;
    public float yFixedPositionValue = 46f;
    public float lerpDuration = 0.2f;
    public float mCurrentDuration = 0f;
    public int mCenterIndex = 0;
    public bool enableLerpTween = true;
    public TItem? curCenterItem;
    public TItem? preCenterItem;
    public bool canChangeItem = true;
    public float dFactor = 0.2f;
    public float originHorizontalValue = 0.1f;
    public float curHorizontalValue = 0.5f;
    public int depthFactor = 5;
    public Camera? sourceCamera;
    public List<TItem> listEnhanceItems = new();
    public List<TItem> listSortedItems = new();
    public float factor = 0.001f;

    /// <summary>The current view of this orientation: the one created last.</summary>
    protected static EnhanceScrollView<TItem>? instance;

    /// <summary>The log line of an out-of-range start index.</summary>
    public const string StartIndexError = "## startCenterIndex < 0 || startCenterIndex >= listEnhanceItems.Count  out of index ##";

    private static readonly Comparison<TItem> ByPosition = SortPosition;

    protected override void OnCreate() => instance = this;

    protected override void OnEnabled() => Setup();

    protected override void OnStart() => Setup();

    protected override void OnDisabled() => Setup();

    /// <summary>Lays the items out around <see cref="startCenterIndex"/> and makes it the centre, without a glide.</summary>
    public void Setup()
    {
        canChangeItem = true;
        int n = listEnhanceItems.Count;
        if (n == 0)
        {
            return;
        }
        dFactor = MathF.Round(1f / n * 10000f, MidpointRounding.ToEven) * 0.0001f;
        mCenterIndex = n / 2 + n % 2 - 1;
        for (int i = n - 1; i >= 0; i--)
        {
            var item = listEnhanceItems[i];
            if (item is null)
            {
                continue;
            }
            item.CurveOffSetIndex = i;
            item.CenterOffSet = dFactor * (i - (n - 1) + mCenterIndex);
            // Each item knows the carousel that holds it, so its click moves this row and no other.
            item.Owner = this;
            item.SetSelectState(false);
            if (inputType != 0 && item.SceneObject.GetComponent<UDragEnhanceView>() is { } drag)
            {
                drag.enhanceScrollView = this;
            }
        }
        if (startCenterIndex < 0 || startCenterIndex >= n)
        {
            Log.Error(StartIndexError);
            startCenterIndex = mCenterIndex;
        }
        listSortedItems.Clear();
        listSortedItems.AddRange(listEnhanceItems);
        totalHorizontalWidth = cellWidth * n;
        curCenterItem = listEnhanceItems[startCenterIndex];
        curHorizontalValue = 0.5f - (curCenterItem?.CenterOffSet ?? 0f);
        Jump(curHorizontalValue);
    }

    /// <summary>The glide, while one runs.</summary>
    protected override void OnFrame()
    {
        if (!enableLerpTween)
        {
            return;
        }
        mCurrentDuration = MathF.Min(mCurrentDuration + Time.DeltaTime, lerpDuration);
        float t = lerpDuration > 0f ? mCurrentDuration / lerpDuration : 1f;
        UpdateEnhanceScrollView(originHorizontalValue + (curHorizontalValue - originHorizontalValue) * t);
        if (mCurrentDuration >= lerpDuration)
        {
            canChangeItem = true;
            enableLerpTween = false;
            OnTweenOver();
        }
    }

    /// <summary>Places every item for the row's position value <paramref name="fValue"/>.</summary>
    public void UpdateEnhanceScrollView(float fValue)
    {
        int n = listEnhanceItems.Count;
        for (int i = 0; i < n; i++)
        {
            var item = listEnhanceItems[i];
            if (item is null)
            {
                continue;
            }
            float p = item.CenterOffSet + fValue;
            float x = (positionCurve?.Evaluate(p) ?? p - 0.5f) * totalHorizontalWidth;
            float scale = scaleCurve?.Evaluate(p) ?? 1f;
            float depth = depthCurve.Evaluate(p);
            item.UpdateScrollViewItems(x, depth, depthFactor, n, yFixedPositionValue, scale);
        }
    }

    /// <summary>Glides <paramref name="selectItem"/> to the middle, unless a glide runs or it is there already.</summary>
    public void SetHorizontalTargetItemIndex(TItem? selectItem)
    {
        if (!canChangeItem || selectItem is null || selectItem == curCenterItem)
        {
            return;
        }
        canChangeItem = false;
        preCenterItem = curCenterItem;
        curCenterItem = selectItem;
        float centreX = (positionCurve?.Evaluate(0.5f) ?? 0f) * totalHorizontalWidth;
        SortEnhanceItem();
        int moves = Math.Abs(selectItem.RealIndex - (preCenterItem?.RealIndex ?? selectItem.RealIndex));
        float step = dFactor * moves;
        if (selectItem.Transform.LocalPosition.X > centreX)
        {
            step = -step;
        }
        originHorizontalValue = curHorizontalValue;
        curHorizontalValue += step;
        mCurrentDuration = 0f;
        enableLerpTween = true;
    }

    /// <summary>The right button: the next item to the middle, wrapping past the last to the first.</summary>
    public void OnBtnRightClick() => MoveBy(1);

    /// <summary>The left button: the previous item to the middle, wrapping below the first to the last.</summary>
    public void OnBtnLeftClick() => MoveBy(-1);

    /// <summary>A drag: moves the row by the drag's first (or second, by <see cref="axisType"/>) component at once.</summary>
    public void OnDragEnhanceViewMove(Vector2 delta)
    {
        if (delta.X == 0f)
        {
            return;
        }
        curHorizontalValue += factor * (axisType == 0 ? delta.X : delta.Y);
        Jump(curHorizontalValue);
    }

    /// <summary>The release: glides to the item nearest the middle.</summary>
    public void OnDragEnhanceViewEnd()
    {
        float h = curHorizontalValue;
        float t = MathF.Truncate(h);
        float frac = MathF.Abs(h - t);
        float half = h < 0f ? -0.5f : 0.5f;
        TItem? chosen = null;
        float best = float.MaxValue;
        for (int i = 0; i < listEnhanceItems.Count; i++)
        {
            var item = listEnhanceItems[i];
            if (item is null)
            {
                continue;
            }
            float d = MathF.Abs(frac - MathF.Abs(half - item.CenterOffSet));
            if (d < best)
            {
                best = d;
                chosen = item;
            }
        }
        if (chosen is null)
        {
            return;
        }
        originHorizontalValue = h;
        preCenterItem = curCenterItem;
        curCenterItem = chosen;
        curHorizontalValue = half - chosen.CenterOffSet + t;
        mCurrentDuration = 0f;
        enableLerpTween = true;
        canChangeItem = false;
    }

    /// <summary>Stops a running glide where it stands.</summary>
    public void DisableLerpTween() => enableLerpTween = false;

    /// <summary>Kept for scene bindings; has no effect.</summary>
    public void EnableDrag(bool isEnabled)
    {
    }

    /// <summary>Orders two items by their local first coordinate, ascending.</summary>
    public static int SortPosition(TItem a, TItem b) => a.Transform.LocalPosition.X.CompareTo(b.Transform.LocalPosition.X);

    /// <summary>Ranks the items by their on-screen position, left to right.</summary>
    public void SortEnhanceItem()
    {
        listSortedItems.Sort(ByPosition);
        for (int i = 0; i < listSortedItems.Count; i++)
        {
            listSortedItems[i].RealIndex = i;
        }
    }

    private void MoveBy(int step)
    {
        if (!canChangeItem || curCenterItem is null || listEnhanceItems.Count == 0)
        {
            return;
        }
        int n = listEnhanceItems.Count;
        int next = ((curCenterItem.CurveOffSetIndex + step) % n + n) % n;
        SetHorizontalTargetItemIndex(listEnhanceItems[next]);
    }

    private void Jump(float value)
    {
        SortEnhanceItem();
        originHorizontalValue = value;
        UpdateEnhanceScrollView(value);
        OnTweenOver();
        enableLerpTween = false;
    }

    private void OnTweenOver()
    {
        preCenterItem?.SetSelectState(false);
        curCenterItem?.SetSelectState(true);
    }

    /// <summary>Brings <paramref name="item"/> to the middle when it belongs to this view's orientation.</summary>
    internal void Select(EnhanceItem item)
    {
        if (item is TItem typed)
        {
            SetHorizontalTargetItemIndex(typed);
        }
    }

    /// <summary>The class-wide current view, for items that were never laid out by a view.</summary>
    internal static EnhanceScrollView<TItem>? Current => instance;
}

/// <summary>The horizontal carousel: environments, quarries and levels on the menu screens.</summary>
public class EnhanceScrollViewHorizontal : EnhanceScrollView<EnhanceItemHorizontal>
{
    /// <summary>The current horizontal view: the one created last.</summary>
    public static EnhanceScrollViewHorizontal? GetInstance => instance as EnhanceScrollViewHorizontal;
}

/// <summary>The vertical twin of <see cref="EnhanceScrollViewHorizontal"/>: the same behaviour driving vertical items.</summary>
public class EnhanceScrollViewVertical : EnhanceScrollView<EnhanceItemVertical>
{
    /// <summary>The current vertical view: the one created last.</summary>
    public static EnhanceScrollViewVertical? GetInstance => instance as EnhanceScrollViewVertical;
}
