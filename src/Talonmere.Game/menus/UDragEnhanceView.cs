using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Forwards pointer drags on its object to a carousel: each movement to the carousel's move, the
/// release to its snap. Movements are given in the canvas's reference units, so a drag of the same
/// share of the screen moves the row the same at every window size.
/// </summary>
public abstract class UDragEnhanceView : Behaviour, IDragHandler
{
    /// <summary>The carousel this adapter drives.</summary>
    public Behaviour? enhanceScrollView;

    /// <summary>Entries run at every drag event before the carousel hears it.</summary>
    public readonly ButtonClickedEvent OnDragEntries = new();

    public void SetScrollView(Behaviour view) => enhanceScrollView = view;

    void IDragHandler.OnBeginDrag(PointerEventData e) => OnDragEntries.Invoke();

    void IDragHandler.OnDrag(PointerEventData e)
    {
        OnDragEntries.Invoke();
        if (Alive(enhanceScrollView))
        {
            float scale = SceneObject.GetComponentInParent<Canvas>()?.Scale ?? 1f;
            Move(enhanceScrollView!, e.Delta / MathF.Max(scale, 1e-3f));
        }
    }

    void IDragHandler.OnEndDrag(PointerEventData e)
    {
        OnDragEntries.Invoke();
        if (Alive(enhanceScrollView))
        {
            End(enhanceScrollView!);
        }
    }

    protected abstract void Move(Behaviour view, Vector2 delta);

    protected abstract void End(Behaviour view);
}

/// <summary>The drag adapter of a horizontal carousel.</summary>
public sealed class UDragEnhanceViewHorizontal : UDragEnhanceView
{
    protected override void Move(Behaviour view, Vector2 delta) => (view as EnhanceScrollViewHorizontal)?.OnDragEnhanceViewMove(delta);

    protected override void End(Behaviour view) => (view as EnhanceScrollViewHorizontal)?.OnDragEnhanceViewEnd();
}

/// <summary>The drag adapter of a vertical carousel.</summary>
public sealed class UDragEnhanceViewVertical : UDragEnhanceView
{
    protected override void Move(Behaviour view, Vector2 delta) => (view as EnhanceScrollViewVertical)?.OnDragEnhanceViewMove(delta);

    protected override void End(Behaviour view) => (view as EnhanceScrollViewVertical)?.OnDragEnhanceViewEnd();
}

/// <summary>Opens a panel: shows <see cref="selecteditem"/> unless it is <see cref="currentitem"/> itself.</summary>
public class VerticalScrolling : Behaviour
{
    public SceneObject? currentitem;
    public SceneObject? selecteditem;

    public void OpenPanel()
    {
        if (selecteditem is not null && selecteditem != currentitem)
        {
            selecteditem.SetActive(true);
        }
    }
}
