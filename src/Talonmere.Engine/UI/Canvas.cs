using System.Numerics;

namespace Talonmere.Engine;

/// <summary>How a canvas is shown.</summary>
public enum CanvasMode
{
    /// <summary>Drawn over everything, in screen space.</summary>
    Overlay,

    /// <summary>
    /// Drawn in screen space like an overlay but tied to <see cref="Canvas.WorldCamera"/>: it is shown
    /// only while that camera is enabled and active (with no camera, or a destroyed one, it behaves as an overlay).
    /// </summary>
    Camera,
}

/// <summary>
/// The root of a UI tree. Widgets below it are laid out in reference pixels and scaled to the
/// screen so that the reference height fills the screen height. Canvases with a higher
/// <see cref="SortOrder"/> are drawn later and hit first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Overlay or camera mode.</summary>
    public CanvasMode Mode = CanvasMode.Overlay;

    /// <summary>The camera of <see cref="CanvasMode.Camera"/> mode.</summary>
    public Camera? WorldCamera;

    /// <summary>Draw and hit order between canvases: higher is on top.</summary>
    public int SortOrder;

    /// <summary>The resolution the layout is designed for.</summary>
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Whether the canvas is drawn and hit.</summary>
    public bool Enabled = true;

    /// <summary>Screen pixels per reference pixel: screen height over reference height.</summary>
    public float Scale => ReferenceResolution.Y > 0f && Screen.Height > 0 ? Screen.Height / ReferenceResolution.Y : 1f;

    /// <summary>Whether the canvas currently draws and takes pointer input.</summary>
    public bool IsShown
    {
        get
        {
            if (!Enabled || !IsAlive || !SceneObject.ActiveInHierarchy)
            {
                return false;
            }
            if (Mode == CanvasMode.Camera && WorldCamera is { IsAlive: true })
            {
                return WorldCamera.IsActiveAndEnabled;
            }
            return true;
        }
    }

    /// <inheritdoc />
    protected internal override void OnRegistered() => UISystem.AddCanvas(this);

    /// <inheritdoc />
    protected internal override void OnUnregistered() => UISystem.RemoveCanvas(this);
}
