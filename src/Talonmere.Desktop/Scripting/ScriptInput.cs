using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Desktop.Scripting;

/// <summary>How a script names keys and buttons, and finds the on-screen buttons it presses.</summary>
public static class ScriptInput
{
    /// <summary>Whether <paramref name="name"/> is a key ("Enter", "Escape", "W") or a named button ("Fire", "Aim").</summary>
    public static bool IsKeyOrButton(string name) => TryKey(name, out _) || ButtonName(name) is not null;

    /// <summary>The key called <paramref name="name"/>, ignoring case.</summary>
    public static bool TryKey(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);

    /// <summary>The named input button called <paramref name="name"/>, ignoring case, or null.</summary>
    public static string? ButtonName(string name)
    {
        foreach (var b in Engine.Input.ButtonNames)
        {
            if (string.Equals(b, name, StringComparison.OrdinalIgnoreCase))
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>Holds or releases the key or named button <paramref name="name"/>.</summary>
    public static void Set(string name, bool held)
    {
        if (TryKey(name, out var key))
        {
            Engine.Input.SetKey(key, held);
        }
        else if (ButtonName(name) is { } button)
        {
            Engine.Input.SetButton(button, held);
        }
    }

    /// <summary>
    /// The first shown, interactable button whose caption, object name or bound handler is
    /// <paramref name="name"/> (ignoring case) and that the pointer can reach, with a point on it
    /// that nothing covers; null when there is none.
    /// </summary>
    public static (Button Button, Vector2 Point)? FindButton(string name)
    {
        foreach (var c in EngineState.Components)
        {
            if (c is not Button b || !b.IsInteractableNow || !Matches(b, name))
            {
                continue;
            }
            if (ReachablePoint(b) is Vector2 p)
            {
                return (b, p);
            }
        }
        return null;
    }

    private static bool Matches(Button b, string name)
    {
        if (string.Equals(b.SceneObject.Name, name, StringComparison.OrdinalIgnoreCase) || b.OnClick.IsBoundTo(name))
        {
            return true;
        }
        var caption = b.SceneObject.GetComponentInChildren<Text>();
        return caption is not null && string.Equals(caption.Value.Trim(), name, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A point of the button where the pointer hits it (or something under it), trying its middle first.</summary>
    private static Vector2? ReachablePoint(Button b)
    {
        var rect = b.SceneObject.GetComponent<UIRect>()?.ScreenRect;
        if (rect is not { Width: > 1f, Height: > 1f } r)
        {
            return null;
        }
        ReadOnlySpan<float> xs = [0.5f, 0.3f, 0.7f, 0.15f, 0.85f];
        foreach (float fx in xs)
        {
            var p = new Vector2(r.X + r.Width * fx, r.Y + r.Height * 0.5f);
            var hit = UISystem.HitTest(p);
            if (hit is not null && b.SceneObject.IsSelfOrDescendant(hit))
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>The first object called <paramref name="name"/>, shown or hidden, or null.</summary>
    public static SceneObject? FindObject(string name)
    {
        foreach (var c in EngineState.Components)
        {
            if (c.SceneObject is { IsDestroyed: false } o && string.Equals(o.Name, name, StringComparison.Ordinal))
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The class name of the panel on top of the menu stack, when that panel is showing.</summary>
    public static string? TopPanel()
    {
        var top = MenuManager.Instance?.TopStack;
        return Component.Alive(top) && top!.SceneObject.ActiveInHierarchy ? top.GetType().Name : null;
    }
}
