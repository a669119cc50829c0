using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Keyboard use of a menu canvas: Tab and Shift+Tab step through the shown, working buttons and
/// sliders in screen order, the arrow keys move to the nearest one in their direction (on a focused
/// slider Left and Right change its value), and Enter presses the focused button. A ring drawn over
/// the canvas marks the focus; a pointer press hands control back to the mouse and hides it.
/// </summary>
public class MenuFocus : Behaviour
{
    /// <summary>The ring drawn around the focused widget; a child of the canvas, drawn last.</summary>
    public UIRect? ring;

    /// <summary>The focused widget, if any.</summary>
    public Selectable? focused;

    /// <summary>How much a slider moves per arrow press.</summary>
    public float sliderStep = 0.05f;

    /// <summary>Extra size of the ring around the widget, in reference pixels.</summary>
    public float ringPadding = 10f;

    private readonly List<Selectable> _candidates = new();

    protected override void OnFrame()
    {
        if (Input.GetPointerDown(PointerButton.Left))
        {
            focused = null;
        }
        if (focused is not null && !Usable(focused))
        {
            focused = null;
        }
        HandleKeys();
        PlaceRing();
    }

    private void HandleKeys()
    {
        bool back = Input.GetKey(Key.LeftShift);
        if (Input.GetKeyDown(Key.Tab))
        {
            Step(back ? -1 : 1);
        }
        else if (Input.GetKeyDown(Key.Right))
        {
            if (!Slide(1f))
            {
                MoveTowards(new Vector2(1f, 0f));
            }
        }
        else if (Input.GetKeyDown(Key.Left))
        {
            if (!Slide(-1f))
            {
                MoveTowards(new Vector2(-1f, 0f));
            }
        }
        else if (Input.GetKeyDown(Key.Down))
        {
            MoveTowards(new Vector2(0f, 1f));
        }
        else if (Input.GetKeyDown(Key.Up))
        {
            MoveTowards(new Vector2(0f, -1f));
        }
        else if (Input.GetKeyDown(Key.Enter) && focused is Button button)
        {
            button.Click();
        }
    }

    /// <summary>Tab order: the next usable widget in reading order (top to bottom, left to right).</summary>
    private void Step(int direction)
    {
        Collect();
        if (_candidates.Count == 0)
        {
            focused = null;
            return;
        }
        _candidates.Sort(static (a, b) => ReadingOrder(a, b));
        int at = focused is null ? -1 : _candidates.IndexOf(focused);
        int n = _candidates.Count;
        int next = at < 0 ? (direction > 0 ? 0 : n - 1) : ((at + direction) % n + n) % n;
        focused = _candidates[next];
    }

    /// <summary>The nearest usable widget whose centre lies in <paramref name="dir"/> (screen axes, y down).</summary>
    private void MoveTowards(Vector2 dir)
    {
        Collect();
        if (focused is null)
        {
            Step(1);
            return;
        }
        var from = CentreOf(focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == focused)
            {
                continue;
            }
            var d = CentreOf(c) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null)
        {
            focused = best;
        }
    }

    private bool Slide(float sign)
    {
        if (focused is not Scrollbar bar)
        {
            return false;
        }
        bar.Value += sign * sliderStep;
        return true;
    }

    private void Collect()
    {
        _candidates.Clear();
        CollectUnder(SceneObject);
    }

    private void CollectUnder(SceneObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Selectable s && Usable(s) && !Covered(s))
            {
                _candidates.Add(s);
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectUnder(children[i]);
        }
    }

    /// <summary>A widget under another (a popup over the menu, a card behind its neighbour) is not reachable.</summary>
    private static bool Covered(Selectable s)
    {
        var hit = UISystem.HitTest(CentreOf(s));
        return hit is not null && !s.SceneObject.IsSelfOrDescendant(hit);
    }

    private static bool Usable(Selectable s) => s.IsAlive && s.IsInteractableNow && s.SceneObject.GetComponent<UIRect>() is { } r && r.ScreenRect.Width > 4f;

    private static Vector2 CentreOf(Selectable s) => s.SceneObject.GetComponent<UIRect>()?.ScreenRect.Center ?? Vector2.Zero;

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var ca = CentreOf(a);
        var cb = CentreOf(b);
        // Widgets within a few pixels of the same height read as one row.
        if (MathF.Abs(ca.Y - cb.Y) > 12f)
        {
            return ca.Y.CompareTo(cb.Y);
        }
        return ca.X.CompareTo(cb.X);
    }

    private void PlaceRing()
    {
        if (ring is null)
        {
            return;
        }
        if (focused is null)
        {
            if (ring.SceneObject.ActiveSelf)
            {
                ring.SceneObject.SetActive(false);
            }
            return;
        }
        var rect = focused.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        float scale = SceneObject.GetComponent<Canvas>()?.Scale ?? 1f;
        float k = 1f / MathF.Max(scale, 1e-3f);
        ring.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f),
            new Vector2(rect.Center.X * k, -rect.Center.Y * k), new Vector2(rect.Width * k + ringPadding, rect.Height * k + ringPadding));
        if (!ring.SceneObject.ActiveSelf)
        {
            ring.SceneObject.SetActive(true);
        }
        // The ring is drawn over everything on its canvas.
        ring.SceneObject.SetSiblingIndex(int.MaxValue);
    }
}
