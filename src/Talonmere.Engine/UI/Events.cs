using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// What the UI tells pointer handlers. The UI system reuses one instance for every event, so a
/// handler must copy the values it wants to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, origin at the top left.</summary>
    public Vector2 Position;

    /// <summary>Pointer movement in screen pixels since the previous event of this press.</summary>
    public Vector2 Delta;

    /// <summary>The button of the press.</summary>
    public PointerButton Button;

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition;

    /// <summary>The topmost object under the pointer when the event was raised (may be null while dragging off the UI).</summary>
    public SceneObject? Target;
}

/// <summary>Receives the drag of a press that began on its object or a descendant.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved for the first time while pressed.</summary>
    void OnBeginDrag(PointerEventData e);

    /// <summary>The pointer moved while dragging; <see cref="PointerEventData.Delta"/> is the movement.</summary>
    void OnDrag(PointerEventData e);

    /// <summary>The press that dragged was released (or the drag was cancelled).</summary>
    void OnEndDrag(PointerEventData e);
}

/// <summary>Receives presses that begin on its object or a descendant.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer button went down.</summary>
    void OnPointerDown(PointerEventData e);
}

/// <summary>Receives the release of a press that began on its object or a descendant.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer button went up.</summary>
    void OnPointerUp(PointerEventData e);
}
