using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// A widget the pointer can hover and press. Its look follows its state: the target graphic is
/// tinted with the normal, hover, pressed or disabled colour. A selectable that is not
/// <see cref="Interactable"/> still blocks the pointer (it is hit like any graphic) but never
/// hovers, presses or fires.
/// </summary>
public abstract class Selectable : Behaviour
{
    private bool _interactable = true;

    /// <summary>Whether the widget reacts to the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            if (!value)
            {
                IsHovered = false;
                IsPressed = false;
                UISystem.ForgetSelectable(this);
            }
            ApplyVisualState();
        }
    }

    /// <summary>Whether the pointer is over the widget (and nothing above it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Whether a press that began on the widget is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The graphic that shows the state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic;

    /// <summary>Tint at rest.</summary>
    public Color NormalColor = Color.White;

    /// <summary>Tint while hovered.</summary>
    public Color HoverColor = new(0.96f, 0.96f, 0.96f);

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint of the current state; a held press shows as pressed only while the pointer is over the widget.</summary>
    public Color CurrentTint => !_interactable ? DisabledColor : IsPressed && IsHovered ? PressedColor : IsHovered ? HoverColor : NormalColor;

    /// <summary>Whether the widget takes pointer input now: interactable, enabled and on an active object.</summary>
    public bool IsInteractableNow => _interactable && IsActiveAndEnabled;

    /// <summary>Writes the state's tint into the target graphic.</summary>
    public void ApplyVisualState()
    {
        var target = TargetGraphic;
        if (target is null && Owner is not null)
        {
            target = Owner.GetComponent<Graphic>();
        }
        if (target is not null)
        {
            target.StateTint = CurrentTint;
        }
    }

    /// <summary>Called by the UI system when a press began and ended on this widget.</summary>
    internal virtual void PointerClicked()
    {
    }

    /// <summary>Called by the UI system once per frame after pointer routing.</summary>
    internal virtual void FrameRefresh() => ApplyVisualState();

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        if (TargetGraphic is null)
        {
            TargetGraphic = SceneObject.GetComponent<Graphic>();
        }
        _ = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
        ApplyVisualState();
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        UISystem.ForgetSelectable(this);
        ApplyVisualState();
    }

    /// <inheritdoc />
    protected internal override void OnRegistered() => UISystem.AddSelectable(this);

    /// <inheritdoc />
    protected internal override void OnUnregistered()
    {
        UISystem.ForgetSelectable(this);
        UISystem.RemoveSelectable(this);
    }

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        IsHovered = false;
        IsPressed = false;
    }
}

/// <summary>A widget that fires <see cref="OnClick"/> when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    /// <summary>The click handlers.</summary>
    public ButtonClickedEvent OnClick = new();

    /// <summary>Fires the click as a press and release would: only when the button is interactable, enabled and active.</summary>
    public void Click()
    {
        if (IsInteractableNow)
        {
            OnClick.Invoke();
        }
    }

    internal override void PointerClicked() => Click();

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        base.OnCopied();
        var old = OnClick;
        OnClick = new ButtonClickedEvent();
        if (old is not null)
        {
            OnClick.CopyFrom(old);
        }
    }
}

/// <summary>Which way a scrollbar's value grows.</summary>
public enum ScrollDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A bar with a handle whose position is a value from 0 to 1. Pressing the bar moves the handle
/// under the pointer; dragging the handle moves it with the pointer. The optional
/// <see cref="HandleRect"/> is placed along the bar by its anchors.
/// </summary>
public sealed class Scrollbar : Selectable, IPointerDownHandler, IDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private Vector2 _grabOffset;

    /// <summary>Handlers called with the new value whenever it changes.</summary>
    public ScrollbarEvent OnValueChanged = new();

    /// <summary>The handle's rectangle, a child of the bar; may be null.</summary>
    public UIRect? HandleRect;

    /// <summary>Which way the value grows.</summary>
    public ScrollDirection Direction = ScrollDirection.LeftToRight;

    /// <summary>The value, 0 to 1 (clamped). Setting a different value raises <see cref="OnValueChanged"/> once.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The handle's length as a fraction of the bar, 0 to 1 (clamped).</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            UpdateHandle();
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private void SetValue(float value, bool notify)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (v == _value)
        {
            return;
        }
        _value = v;
        UpdateHandle();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private bool IsVertical => Direction is ScrollDirection.BottomToTop or ScrollDirection.TopToBottom;

    /// <summary>Places the handle's anchors for the current value and size.</summary>
    public void UpdateHandle()
    {
        var h = HandleRect;
        if (h is null || !h.IsAlive)
        {
            return;
        }
        float free = 1f - _size;
        float start = Direction is ScrollDirection.LeftToRight or ScrollDirection.BottomToTop ? _value * free : (1f - _value) * free;
        if (IsVertical)
        {
            h.AnchorMin = new Vector2(0f, start);
            h.AnchorMax = new Vector2(1f, start + _size);
        }
        else
        {
            h.AnchorMin = new Vector2(start, 0f);
            h.AnchorMax = new Vector2(start + _size, 1f);
        }
    }

    internal override void FrameRefresh()
    {
        base.FrameRefresh();
        UpdateHandle();
    }

    /// <summary>The value the handle would take with its centre at <paramref name="screenPoint"/>.</summary>
    public float ValueAt(Vector2 screenPoint)
    {
        var r = Owner?.GetComponent<UIRect>();
        if (r is null)
        {
            return _value;
        }
        var rect = r.ScreenRect;
        float track = IsVertical ? rect.Height : rect.Width;
        float handle = track * _size;
        float free = track - handle;
        if (free <= 0f)
        {
            return _value;
        }
        float t = Direction switch
        {
            ScrollDirection.LeftToRight => (screenPoint.X - rect.X - handle * 0.5f) / free,
            ScrollDirection.RightToLeft => 1f - (screenPoint.X - rect.X - handle * 0.5f) / free,
            ScrollDirection.TopToBottom => (screenPoint.Y - rect.Y - handle * 0.5f) / free,
            _ => (rect.YMax - screenPoint.Y - handle * 0.5f) / free,
        };
        return Math.Clamp(t, 0f, 1f);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!IsInteractableNow)
        {
            return;
        }
        _grabOffset = Vector2.Zero;
        var h = HandleRect;
        if (h is not null && h.IsAlive && h.Contains(e.Position))
        {
            // Grabbing the handle keeps it where it was grabbed instead of centring it on the pointer.
            _grabOffset = e.Position - h.ScreenRect.Center;
            return;
        }
        Value = ValueAt(e.Position);
    }

    void IDragHandler.OnBeginDrag(PointerEventData e)
    {
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (IsInteractableNow)
        {
            Value = ValueAt(e.Position - _grabOffset);
        }
    }

    void IDragHandler.OnEndDrag(PointerEventData e)
    {
    }

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        base.OnCopied();
        var old = OnValueChanged;
        OnValueChanged = new ScrollbarEvent();
        if (old is not null)
        {
            OnValueChanged.CopyFrom(old);
        }
    }
}
