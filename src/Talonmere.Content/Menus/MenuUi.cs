using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// Widgets of the menu screens, laid out in reference pixels (1280 × 720, y up from the anchor) and
/// scaled with the window: rounded panels over soft shadows, buttons that lighten on hover and darken
/// on press, captions, titles in the display face, counters with their icon, sliders and padlocks.
/// A button's handlers are bound under their names, so scripted input can press them by name.
/// </summary>
public static class MenuUi
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An object filling its parent.</summary>
    public static SceneObject Stretch(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UIRect>().SetLayout(Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        return obj;
    }

    /// <summary>A box of <paramref name="size"/> at <paramref name="position"/> from <paramref name="anchor"/>, pivoting on its centre.</summary>
    public static SceneObject Box(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UIRect>().SetLayout(anchor, anchor, Centre, position, size);
        return obj;
    }

    /// <summary>A plain rounded plate.</summary>
    public static Image Plate(SceneObject obj, Color colour, float radius, bool blocksPointer = false)
    {
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    /// <summary>A panel: a rounded frame over a two-layer soft shadow, with a thin accent line along its top.</summary>
    public static SceneObject Panel(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color accent, float radius = 22f)
    {
        var holder = Box(name, parent, anchor, position, size);
        for (int layer = 0; layer < 2; layer++)
        {
            float spread = layer == 0 ? 36f : 14f;
            var shadow = Box("Shadow", holder, Centre, new Vector2(4f, -10f), size + new Vector2(spread, spread));
            Plate(shadow, layer == 0 ? MenuArt.SoftShadow : MenuArt.Shadow, radius + spread * 0.5f);
        }
        var frame = Stretch("Frame", holder);
        Plate(frame, MenuArt.Frame, radius, blocksPointer: true);
        var line = Box("Accent", holder, Top, new Vector2(0f, -3f), new Vector2(size.X - radius * 2f, 4f));
        Plate(line, accent.WithAlpha(0.9f), 2f);
        return holder;
    }

    /// <summary>A caption.</summary>
    public static Text Label(string name, SceneObject parent, string value, int size, Color colour, Vector2 position, Vector2 box, bool bold = false, Vector2? anchor = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var obj = Box(name, parent, anchor ?? Centre, position, box);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Bold = bold;
        text.Alignment = align;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A title in the display face: large, bold, outlined.</summary>
    public static Text Title(string name, SceneObject parent, string value, int size, Color colour, Vector2 anchor, Vector2 position, Vector2 box, TextAlign align = TextAlign.MiddleCenter)
    {
        var text = Label(name, parent, value, size, colour, position, box, bold: true, anchor: anchor, align: align);
        text.Outline = true;
        text.OutlineColor = new Color(0.04f, 0.05f, 0.04f, 0.9f);
        return text;
    }

    /// <summary>
    /// A pill button with a caption. Its face is <paramref name="colour"/>; hovering lightens it,
    /// pressing darkens it, and a dead button is greyed and faded.
    /// </summary>
    public static Button Button(string name, SceneObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color colour, int? fontSize = null)
    {
        var obj = Box(name, parent, anchor, position, size);
        var shadow = Box("Shadow", obj, Centre, new Vector2(0f, -4f), size);
        Plate(shadow, MenuArt.Shadow, size.Y * 0.5f);
        var faceObj = Stretch("Face", obj);
        var face = Plate(faceObj, colour, MathF.Min(size.Y * 0.5f, 24f), blocksPointer: true);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        Feel(button);
        Label("Caption", obj, caption, fontSize ?? (int)MathF.Min(size.Y * 0.42f, 30f), MenuArt.Pale, new Vector2(0f, 1f), size, bold: true);
        return button;
    }

    /// <summary>The menus' hover, press and disabled tints.</summary>
    public static void Feel(Selectable s)
    {
        s.NormalColor = Color.White;
        s.HoverColor = new Color(1.22f, 1.22f, 1.18f, 1f);
        s.PressedColor = new Color(0.72f, 0.72f, 0.72f, 1f);
        s.DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.88f);
    }

    /// <summary>Binds <paramref name="handler"/> to <paramref name="button"/> under <paramref name="name"/>.</summary>
    public static Button Bind(this Button button, string name, Action handler)
    {
        button.OnClick.AddListener(handler, name);
        return button;
    }

    /// <summary>A forward switch from <paramref name="from"/> to <paramref name="to"/>, bound as "SwitchNextMenu(Class)".</summary>
    public static Button SwitchesTo(this Button button, IMenuController from, IMenuController to) =>
        button.Bind($"SwitchNextMenu({to.GetType().Name})", () => from.SwitchNextMenu(to));

    /// <summary>A back switch from <paramref name="from"/>, bound as "SwitchPreviousMenu".</summary>
    public static Button SwitchesBack(this Button button, IMenuController from) => button.Bind(nameof(IMenuController.SwitchPreviousMenu), from.SwitchPreviousMenu);

    /// <summary>An icon from a picture.</summary>
    public static Image Icon(string name, SceneObject parent, Texture2D picture, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null)
    {
        var obj = Box(name, parent, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = picture;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A counter plate at the top right: an icon and a number; returns the number's text.</summary>
    public static Text Counter(string name, SceneObject parent, Texture2D icon, Vector2 position)
    {
        var plate = Box(name, parent, TopRight, position, new Vector2(190f, 50f));
        Plate(plate, MenuArt.Ink, 25f);
        Icon("Icon", plate, icon, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(34f, 34f));
        return Label("Value", plate, "0", 28, MenuArt.Pale, new Vector2(20f, 0f), new Vector2(130f, 44f), bold: true, align: TextAlign.MiddleRight);
    }

    /// <summary>A horizontal slider from 0 to 1: a rounded track with a round handle.</summary>
    public static Scrollbar Slider(string name, SceneObject parent, Vector2 position, Vector2 size, Color accent)
    {
        var obj = Box(name, parent, Centre, position, size);
        var track = Plate(obj, new Color(0.2f, 0.24f, 0.22f), size.Y * 0.5f, blocksPointer: true);
        var area = Stretch("HandleArea", obj);
        var handleObj = new SceneObject("Handle", area);
        var handleRect = handleObj.AddComponent<UIRect>();
        handleRect.SetLayout(Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(0f, 10f));
        var handle = Plate(handleObj, accent, size.Y * 0.5f + 5f, blocksPointer: true);
        var bar = obj.AddComponent<Scrollbar>();
        bar.HandleRect = handleRect;
        bar.Size = 0.12f;
        bar.TargetGraphic = handle;
        Feel(bar);
        _ = track;
        return bar;
    }

    /// <summary>A full-screen dim layer that takes the pointer, so nothing behind it is pressed.</summary>
    public static SceneObject Dim(string name, SceneObject parent, float alpha = 0.6f)
    {
        var obj = Stretch(name, parent);
        var image = obj.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, alpha);
        return obj;
    }

    /// <summary>The keyboard focus ring of a canvas: four thin bars round the focused widget.</summary>
    public static MenuFocus Focus(SceneObject canvas)
    {
        var ringObj = Box("FocusRing", canvas, TopLeft, Vector2.Zero, new Vector2(100f, 60f));
        var colour = new Color(1f, 0.92f, 0.55f, 0.95f);
        Edge(ringObj, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), colour);
        Edge(ringObj, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), colour);
        Edge(ringObj, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), colour);
        Edge(ringObj, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), colour);
        ringObj.SetActive(false);
        var focus = canvas.AddComponent<MenuFocus>();
        focus.ring = ringObj.GetComponent<UIRect>();
        return focus;
    }

    private static void Edge(SceneObject ring, string name, Vector2 min, Vector2 max, Color colour)
    {
        var obj = new SceneObject(name, ring);
        bool horizontal = min.Y == max.Y;
        obj.AddComponent<UIRect>().SetLayout(min, max, Centre, Vector2.Zero, horizontal ? new Vector2(0f, 3f) : new Vector2(3f, 0f));
        Plate(obj, colour, 1.5f);
    }
}
