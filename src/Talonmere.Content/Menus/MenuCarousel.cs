using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// Builds a horizontal carousel of cards: a drag strip, the cards (each with its picture, button,
/// drag adapter and card behaviour) and the round left and right buttons beside the row.
/// </summary>
public static class MenuCarousel
{
    /// <summary>The layout of one kind of carousel.</summary>
    public sealed record Layout(Vector2 CardSize, float CellWidth, Curve Position, Curve Scale);

    /// <summary>Three large environment cards, the neighbours smaller on either side.</summary>
    public static readonly Layout Environments = new(new Vector2(400f, 250f), 320f,
        new Curve(new Vector2(-0.5f, -0.62f), new Vector2(1f / 6f, -0.42f), new Vector2(0.5f, 0f), new Vector2(5f / 6f, 0.42f), new Vector2(1.5f, 0.62f)),
        new Curve(new Vector2(-0.5f, 0.3f), new Vector2(1f / 6f, 0.62f), new Vector2(0.5f, 1f), new Vector2(5f / 6f, 0.62f), new Vector2(1.5f, 0.3f)));

    /// <summary>A pair of quarry cards.</summary>
    public static readonly Layout Quarries = new(new Vector2(300f, 300f), 340f,
        new Curve(new Vector2(0f, -0.5f), new Vector2(0.5f, 0f), new Vector2(1f, 0.5f)),
        new Curve(new Vector2(0f, 0.62f), new Vector2(0.5f, 1f), new Vector2(1f, 0.62f)));

    /// <summary>Ten level cards, about seven in sight, fading out towards the edges.</summary>
    public static readonly Layout Levels = new(new Vector2(200f, 250f), 150f,
        new Curve(new Vector2(0f, -0.62f), new Vector2(0.5f, 0f), new Vector2(1f, 0.62f)),
        new Curve(new Vector2(0.1f, 0f), new Vector2(0.3f, 0.62f), new Vector2(0.5f, 1f), new Vector2(0.7f, 0.62f), new Vector2(0.9f, 0f)));

    /// <summary>A card the builder fills in: its object, its game item and its button relay.</summary>
    public sealed record Card(SceneObject Object, MyPixraGUIEnhanceItemHorizontal Item, EnhanceItemButton Relay, Button Button);

    /// <summary>
    /// Builds the carousel under <paramref name="parent"/> with <paramref name="count"/> cards showing
    /// <paramref name="picture"/>; each card's button is bound under <paramref name="bindingName"/>(i).
    /// </summary>
    public static (EnhanceScrollViewHorizontal View, Card[] Cards) Build(string name, SceneObject parent, Vector2 position, Layout layout, int count, Func<int, Texture2D> picture, Func<int, string> bindingName)
    {
        var holder = MenuUi.Box(name, parent, MenuUi.Centre, position, new Vector2(1160f, layout.CardSize.Y + 40f));
        // The strip behind the cards takes drags that start between them.
        var strip = holder.AddComponent<Image>();
        strip.Color = new Color(0f, 0f, 0f, 0f);
        var stripDrag = holder.AddComponent<UDragEnhanceViewHorizontal>();
        var items = MenuUi.Stretch("Items", holder);

        var cards = new Card[count];
        var view = holder.AddComponent<EnhanceScrollViewHorizontal>();
        view.inputType = 1;
        view.cellWidth = layout.CellWidth;
        view.positionCurve = layout.Position;
        view.scaleCurve = layout.Scale;
        view.yFixedPositionValue = 0f;
        view.lerpDuration = 0.25f;
        for (int i = 0; i < count; i++)
        {
            cards[i] = BuildCard(items, layout.CardSize, i, picture(i), bindingName(i));
            view.listEnhanceItems.Add(cards[i].Item);
        }
        stripDrag.enhanceScrollView = view;
        Arrow("LeftArrow", parent, position + new Vector2(-600f, 0f), "←", view.OnBtnLeftClick, nameof(view.OnBtnLeftClick));
        Arrow("RightArrow", parent, position + new Vector2(600f, 0f), "→", view.OnBtnRightClick, nameof(view.OnBtnRightClick));
        return (view, cards);
    }

    private static Card BuildCard(SceneObject items, Vector2 size, int index, Texture2D picture, string binding)
    {
        var obj = MenuUi.Box("Card" + index, items, MenuUi.Centre, Vector2.Zero, size);
        var raw = obj.AddComponent<RawImage>();
        raw.Texture = picture;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = raw;
        MenuUi.Feel(button);
        obj.AddComponent<UDragEnhanceViewHorizontal>();
        var relay = obj.AddComponent<EnhanceItemButton>();
        button.OnClick.AddListener(relay.Press, binding);
        var item = obj.AddComponent<MyPixraGUIEnhanceItemHorizontal>();
        item.buttonId = index;
        item.uButton = button;
        item.rawImage = raw;
        relay.item = item;
        return new Card(obj, item, relay, button);
    }

    private static void Arrow(string name, SceneObject parent, Vector2 position, string glyph, Action handler, string binding)
    {
        var b = MenuUi.Button(name, parent, glyph, MenuUi.Centre, position, new Vector2(64f, 64f), MenuArt.Slate, 34);
        b.Bind(binding, handler);
    }
}
