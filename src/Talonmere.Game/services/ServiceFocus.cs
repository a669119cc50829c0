using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>A full-screen view of the outside services that takes the keyboard while it is up.</summary>
public interface IServiceView
{
    /// <summary>Whether the view is up and takes the input now.</summary>
    bool HasFocus { get; }
}

/// <summary>
/// Gives Escape (and the "Pause" button the desktop binds to it) to the services' full-screen views
/// while one is up: the press is read here at the start of the frame, before any behaviour, and
/// hidden from the rest of the game until the key is let go, so closing an ad never also pauses,
/// resumes or backs out of what lies underneath.
/// </summary>
public static class ServiceFocus
{
    private const string PauseButton = "Pause";

    private static readonly List<IServiceView> Views = [];
    private static readonly Gate System = new();
    private static bool _wasHeld;
    private static bool _swallowing;

    /// <summary>Whether Escape went down in this frame while a view had the focus.</summary>
    public static bool EscapePressed { get; private set; }

    /// <summary>Lets <paramref name="view"/> take the focus when it wants it.</summary>
    public static void Add(IServiceView view)
    {
        EngineSystems.Register(System);
        if (!Views.Contains(view))
        {
            Views.Add(view);
        }
    }

    /// <summary>Forgets <paramref name="view"/>.</summary>
    public static void Remove(IServiceView view) => Views.Remove(view);

    private static bool AnyFocus()
    {
        for (int i = 0; i < Views.Count; i++)
        {
            if (Views[i].HasFocus)
            {
                return true;
            }
        }
        return false;
    }

    private sealed class Gate : IEngineSystem
    {
        public void FrameBegin()
        {
            bool held = Input.GetKey(Key.Escape) || Input.GetButton(PauseButton);
            bool focus = AnyFocus();
            EscapePressed = focus && held && !_wasHeld;
            _wasHeld = held;
            _swallowing = held && (focus || _swallowing);
            if (_swallowing)
            {
                Input.SetKey(Key.Escape, false);
                Input.SetButton(PauseButton, false);
            }
        }

        public void Reset()
        {
            Views.Clear();
            EscapePressed = false;
            _wasHeld = false;
            _swallowing = false;
        }
    }
}
