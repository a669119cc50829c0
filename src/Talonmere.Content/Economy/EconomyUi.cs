using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Economy;

/// <summary>
/// The look of the economy screens (armoury, daily reward, free cash, cash store, purchase dialog)
/// and the widgets they are made of, in reference pixels (1280 × 720, y up from the parent's
/// centre): deep green rounded frames over soft shadows, gold titles, pale text, pill buttons that
/// brighten under the pointer and darken when pressed.
/// </summary>
public static class EconomyUi
{
    public static readonly Color Dim = new(0.02f, 0.04f, 0.03f, 0.78f);
    public static readonly Color Frame = new(0.11f, 0.16f, 0.12f, 0.97f);
    public static readonly Color Inset = new(0.07f, 0.10f, 0.08f, 0.95f);
    public static readonly Color Card = new(0.16f, 0.22f, 0.17f, 1f);
    public static readonly Color CardLight = new(0.22f, 0.30f, 0.22f, 1f);
    public static readonly Color Gold = new(0.95f, 0.79f, 0.36f);
    public static readonly Color Pale = new(0.93f, 0.94f, 0.89f);
    public static readonly Color Muted = new(0.62f, 0.68f, 0.60f);
    public static readonly Color Leaf = new(0.36f, 0.62f, 0.26f);
    public static readonly Color Rust = new(0.62f, 0.26f, 0.18f);
    public static readonly Color Slate = new(0.30f, 0.36f, 0.40f);
    public static readonly Color Steel = new(0.55f, 0.58f, 0.60f);
    public static readonly Color Dark = new(0.16f, 0.17f, 0.17f);
    private static readonly Color SoftShadow = new(0f, 0f, 0f, 0.22f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.36f);

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>An object filling its parent.</summary>
    public static SceneObject Stretch(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UIRect>().SetLayout(Vector2.Zero, Vector2.One, V(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return obj;
    }

    /// <summary>A box of <paramref name="size"/> at <paramref name="position"/> from the parent's centre.</summary>
    public static SceneObject Box(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UIRect>().SetLayout(V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), position, size);
        return obj;
    }

    /// <summary>A filled rounded rectangle that the pointer passes through.</summary>
    public static SceneObject Panel(string name, SceneObject parent, Vector2 position, Vector2 size, Color colour, float corner)
    {
        var obj = Box(name, parent, position, size);
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = corner;
        image.RaycastTarget = false;
        return obj;
    }

    /// <summary>A rounded frame over a two-layer soft shadow; content added later is drawn over both.</summary>
    public static SceneObject Framed(string name, SceneObject parent, Vector2 position, Vector2 size, Color? colour = null, float corner = 20f)
    {
        var holder = Box(name, parent, position, size);
        for (int layer = 0; layer < 2; layer++)
        {
            float spread = layer == 0 ? 34f : 12f;
            Panel("Shadow", holder, V(5f, -10f), size + V(spread, spread), layer == 0 ? SoftShadow : Shadow, corner + spread * 0.5f);
        }
        var frame = Stretch("Frame", holder).AddComponent<Image>();
        frame.Color = colour ?? Frame;
        frame.CornerRadius = corner;
        Panel("Rim", holder, Vector2.Zero, size - V(10f, 10f), new Color(1f, 1f, 1f, 0.04f), corner - 4f);
        return holder;
    }

    /// <summary>A full-screen dimmed layer (it catches the pointer) holding a framed window; returns the layer.</summary>
    public static SceneObject Modal(string name, SceneObject parent, Vector2 size, out SceneObject window)
    {
        var layer = Stretch(name, parent);
        layer.AddComponent<Image>().Color = Dim;
        window = Framed("Window", layer, Vector2.Zero, size);
        return layer;
    }

    /// <summary>A text label with a soft outline.</summary>
    public static Text Label(string name, SceneObject parent, string value, int size, Color colour, Vector2 position, Vector2 box,
        bool bold = false, TextAlign align = TextAlign.MiddleCenter)
    {
        var obj = Box(name, parent, position, box);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Bold = bold;
        text.Alignment = align;
        text.Outline = true;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A pill button with a caption; brightens under the pointer, darkens while pressed.</summary>
    public static Button Button(string name, SceneObject parent, string caption, Vector2 position, Vector2 size, Color colour, Action? onClick = null, int? fontSize = null)
    {
        var obj = Box(name, parent, position, size);
        var face = obj.AddComponent<Image>();
        face.Color = colour;
        face.CornerRadius = MathF.Min(size.Y * 0.5f, 22f);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.NormalColor = new Color(0.92f, 0.92f, 0.92f);
        button.HoverColor = new Color(1.12f, 1.12f, 1.12f);
        button.PressedColor = new Color(0.7f, 0.7f, 0.7f);
        Label("Caption", obj, caption, fontSize ?? (int)MathF.Min(size.Y * 0.44f, 30f), Pale, Vector2.Zero, size, bold: true);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>The look of a button that cannot be pressed now: the same pill, greyed, that the pointer passes through.</summary>
    public static SceneObject DisabledButton(string name, SceneObject parent, string caption, Vector2 position, Vector2 size)
    {
        var obj = Panel(name, parent, position, size, new Color(0.28f, 0.30f, 0.28f, 0.9f), MathF.Min(size.Y * 0.5f, 22f));
        Label("Caption", obj, caption, (int)MathF.Min(size.Y * 0.44f, 30f), Muted, Vector2.Zero, size, bold: true);
        return obj;
    }

    /// <summary>A gold coin: a disc with a darker rim and a raised centre.</summary>
    public static SceneObject Coin(string name, SceneObject parent, Vector2 position, float diameter)
    {
        var coin = Panel(name, parent, position, V(diameter, diameter), new Color(0.72f, 0.52f, 0.16f), diameter * 0.5f);
        Panel("Face", coin, V(0f, diameter * 0.03f), V(diameter * 0.8f, diameter * 0.8f), Gold, diameter * 0.4f);
        Panel("Shine", coin, V(-diameter * 0.1f, diameter * 0.12f), V(diameter * 0.28f, diameter * 0.28f), new Color(1f, 0.95f, 0.75f, 0.8f), diameter * 0.14f);
        return coin;
    }

    /// <summary>A padlock: a shackle over a body with a keyhole.</summary>
    public static SceneObject Padlock(string name, SceneObject parent, Vector2 position, float size)
    {
        var lockObj = Box(name, parent, position, V(size, size * 1.2f));
        Panel("Shackle", lockObj, V(0f, size * 0.28f), V(size * 0.62f, size * 0.62f), Steel, size * 0.31f);
        Panel("ShackleHole", lockObj, V(0f, size * 0.26f), V(size * 0.36f, size * 0.4f), Inset, size * 0.18f);
        Panel("Body", lockObj, V(0f, -size * 0.2f), V(size, size * 0.72f), Gold, size * 0.14f);
        Panel("Keyhole", lockObj, V(0f, -size * 0.18f), V(size * 0.16f, size * 0.3f), Dark, size * 0.08f);
        return lockObj;
    }

    /// <summary>The coin counter: a coin and the balance in a dark pill; returns the balance label.</summary>
    public static Text CoinCounter(SceneObject parent, Vector2 position, out SceneObject pill)
    {
        pill = Panel("CoinCounter", parent, position, V(210f, 52f), Inset, 26f);
        Coin("Coin", pill, V(-76f, 0f), 36f);
        return Label("Coins", pill, "0", 28, Gold, V(18f, 0f), V(150f, 44f), bold: true, align: TextAlign.MiddleRight);
    }

    /// <summary>The score counter beside the coins; returns the score label.</summary>
    public static Text ScoreCounter(SceneObject parent, Vector2 position)
    {
        var pill = Panel("ScoreCounter", parent, position, V(200f, 52f), Inset, 26f);
        Label("ScoreCaption", pill, "SCORE", 18, Muted, V(-58f, 0f), V(80f, 40f), bold: true);
        return Label("Score", pill, "0", 28, Pale, V(36f, 0f), V(110f, 44f), bold: true, align: TextAlign.MiddleRight);
    }
}
