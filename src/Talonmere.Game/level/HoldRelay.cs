using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Relays a press and a release on its widget: the fire and reload buttons act while held, not on a click.
/// With <see cref="inputButton"/> set, the widget also holds that named input button while it is held,
/// so behaviours that read the controls (the guns' "Reload") see it as the keys would.
/// </summary>
public sealed class HoldRelay : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The named input button held with the widget, or null.</summary>
    public string? inputButton;

    /// <summary>Called when the pointer goes down on the widget.</summary>
    public event Action? Pressed;

    /// <summary>Called when the pointer that pressed goes up, wherever it is.</summary>
    public event Action? Released;

    /// <summary>Whether the widget is held now.</summary>
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e) => Press();

    public void OnPointerUp(PointerEventData e) => Release();

    /// <summary>Presses the widget as the pointer would.</summary>
    public void Press()
    {
        IsHeld = true;
        HoldInput(true);
        Pressed?.Invoke();
    }

    /// <summary>Releases the widget as the pointer would.</summary>
    public void Release()
    {
        IsHeld = false;
        HoldInput(false);
        Released?.Invoke();
    }

    protected override void OnDisabled()
    {
        // A button hidden while held (a panel opens) lets go, so the gun does not keep firing.
        if (IsHeld)
        {
            Release();
        }
    }

    private void HoldInput(bool held)
    {
        if (inputButton is not null)
        {
            Input.SetScreenButton(inputButton, held);
        }
    }
}
