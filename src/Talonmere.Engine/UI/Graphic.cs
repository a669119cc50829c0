namespace Talonmere.Engine;

/// <summary>
/// A drawn UI element. It needs a <see cref="UIRect"/> on its object and adds one when missing.
/// Only enabled graphics on active objects under a shown canvas are drawn, and only those with
/// <see cref="RaycastTarget"/> take part in pointer hit tests.
/// </summary>
public abstract class Graphic : Behaviour
{
    private UIRect? _rect;

    /// <summary>The colour the element is drawn with.</summary>
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplied with <see cref="Color"/> when drawn; selectables set it for their hover, pressed and disabled looks.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour the renderer uses: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => Color * StateTint;

    /// <summary>The layout rectangle of the element's object (added when missing).</summary>
    public UIRect Rect
    {
        get
        {
            if (_rect is null || !_rect.IsAlive || _rect.Owner != Owner)
            {
                _rect = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
            }
            return _rect;
        }
    }

    /// <summary>The element's rectangle in screen pixels.</summary>
    public Rect ScreenRect => Rect.ScreenRect;

    /// <summary>The canvas the element belongs to (the nearest on the object or an ancestor), or null.</summary>
    public Canvas? Canvas => Owner?.GetComponentInParent<Canvas>();

    /// <inheritdoc />
    protected internal override void OnCreate() => _ = Rect;

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        _rect = null;
        StateTint = Color.White;
    }
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A line or block of text.</summary>
public sealed class Text : Graphic
{
    /// <summary>The text shown.</summary>
    public string Value = "";

    /// <summary>Font size in reference pixels.</summary>
    public int FontSize = 24;

    /// <summary>Placement inside the rectangle.</summary>
    public TextAlign Alignment = TextAlign.MiddleCenter;

    /// <summary>Bold face.</summary>
    public bool Bold;

    /// <summary>Outline colour, when <see cref="Outline"/> is set.</summary>
    public Color OutlineColor = Color.Black;

    /// <summary>Whether the text is drawn with an outline.</summary>
    public bool Outline;
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only a part given by <see cref="Image.FillAmount"/>, along <see cref="Image.FillMethod"/>.</summary>
    Filled,

    /// <summary>A panel whose corners keep their size.</summary>
    Sliced,
}

/// <summary>Direction a filled image grows in.</summary>
public enum FillMethod
{
    /// <summary>From left to right.</summary>
    Horizontal,

    /// <summary>From bottom to top.</summary>
    Vertical,

    /// <summary>Clockwise around the centre, starting at the top.</summary>
    Radial360,
}

/// <summary>A sprite or a plain coloured panel.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The sprite, or null for a plain panel of <see cref="Graphic.Color"/>.</summary>
    public Texture2D? Sprite;

    /// <summary>Simple, filled or sliced.</summary>
    public ImageType Type = ImageType.Simple;

    /// <summary>The shown part of a filled image, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The direction a filled image grows in.</summary>
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Corner rounding of a panel in reference pixels.</summary>
    public float CornerRadius;
}

/// <summary>A texture drawn as is, or the view of a camera rendered to a texture.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown.</summary>
    public Texture2D? Texture;

    /// <summary>A camera whose view is shown instead of <see cref="Texture"/> (drawn by the desktop renderer).</summary>
    public Camera? SourceCamera;
}
