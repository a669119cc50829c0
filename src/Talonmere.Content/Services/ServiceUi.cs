/*
 * Builds the pieces of the services overlay as scene objects, adding a fixed palette and
 * proportions to the primitives of MenuUi. Node, Centred, Fill, Paint and Label pass straight
 * through to MenuUi, while Panel and Button are put together from Centred, Paint and Label. No
 * state is kept between calls, so callers hold on to whatever is returned.
 */
using System.Numerics;
using Talonmere.Content.Menus;
using Talonmere.Engine;

namespace Talonmere.Content.Services;

/// <summary>
/// The look of the services overlay (its colours, gold-edged cards and pill buttons), in reference
/// pixels (1280 × 720, y up from the parent's centre); boxes, plates and captions are the menus' (<see cref="MenuUi"/>).
/// </summary>
internal static class ServiceUi
{
    public static readonly Color Dim = new(0.02f, 0.03f, 0.03f, 0.9f);
    public static readonly Color Card = new(0.11f, 0.15f, 0.12f, 0.98f);
    public static readonly Color Edge = new(0.93f, 0.78f, 0.38f, 0.9f);
    public static readonly Color Gold = new(0.95f, 0.80f, 0.40f);
    public static readonly Color Pale = new(0.93f, 0.94f, 0.89f);
    public static readonly Color Muted = new(0.66f, 0.71f, 0.66f);
    public static readonly Color Go = new(0.36f, 0.62f, 0.26f);
    public static readonly Color Stop = new(0.45f, 0.22f, 0.18f);
    public static readonly Color Neutral = new(0.28f, 0.33f, 0.31f);

    public static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        MenuUi.Box(name, parent, anchor, position, size);

    public static SceneObject Centred(string name, SceneObject parent, Vector2 position, Vector2 size) =>
        MenuUi.Box(name, parent, MenuUi.Centre, position, size);

    /// <summary>A full-size child.</summary>
    public static SceneObject Fill(string name, SceneObject parent) => MenuUi.Stretch(name, parent);

    /// <summary>
    /// Unless told otherwise the plate has square corners and catches the pointer; Panel and Button
    /// both rely on that default.
    /// </summary>
    public static Image Paint(SceneObject obj, Color colour, float corner = 0f, bool catchesPointer = true) =>
        MenuUi.Plate(obj, colour, corner, catchesPointer);

    /// <summary>A rounded card with a thin gold edge, centred at <paramref name="position"/>.</summary>
    public static SceneObject Panel(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var holder = Centred(name, parent, position, size);
        Paint(holder, Edge, 20f);
        // The face is 4 smaller in width and height and centred, so 2 of the gold holder shows on
        // each side: a 400 × 300 panel gets a 396 × 296 face. Its corner radius drops by the same
        // 2, from 20 to 18, which keeps the edge evenly thick around the curves.
        Paint(Centred("Face", holder, Vector2.Zero, size - new Vector2(4f, 4f)), Card, 18f);
        return holder;
    }

    public static Text Label(string name, SceneObject parent, string value, int size, Color colour, Vector2 position, Vector2 box,
        bool bold = false, TextAlign align = TextAlign.MiddleCenter) =>
        MenuUi.Label(name, parent, value, size, colour, position, box, bold, align: align);

    public static Button Button(string name, SceneObject parent, string caption, Vector2 position, Vector2 size, Color colour, out Text captionText)
    {
        var obj = Centred(name, parent, position, size);
        // A radius of half the height rounds the ends into semicircles, 30 for a button 60 high.
        var face = Paint(obj, colour, size.Y * 0.5f);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        // The font size follows the height and the cast drops the fraction: 60 high gives 25.2, so
        // 25.
        captionText = Label("Caption", obj, caption, (int)(size.Y * 0.42f), Pale, Vector2.Zero, size, bold: true);
        return button;
    }
}
