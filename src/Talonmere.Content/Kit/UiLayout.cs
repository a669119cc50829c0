using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>
/// The rectangles the scene builders lay their screens out with, in reference pixels (1280x720) and
/// the engine's rectangle convention: anchors and pivots from the bottom left, positions y up.
/// </summary>
public static class UiLayout
{
    /// <summary>An object whose rectangle fills its parent's.</summary>
    public static SceneObject Stretch(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return o;
    }

    /// <summary>An object with a rectangle of <paramref name="size"/>, its pivot <paramref name="position"/> away from an anchor point of its parent.</summary>
    public static SceneObject Box(string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().SetLayout(anchor, anchor, pivot, position, size);
        return o;
    }
}
