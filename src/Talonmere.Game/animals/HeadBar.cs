using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Keeps a screen-space bar over an animal's head: projected through the main camera every frame,
/// hidden when the animal is behind the camera or farther than <see cref="maxDistance"/>, and
/// removed with the animal.
/// </summary>
public class HeadBar : Behaviour
{
    public Transform? target;
    public float height = 2f;
    public float maxDistance = 70f;
    public Canvas? canvas;

    private UIRect? rect;
    private SceneObject? shown;
    private bool visible = true;

    protected override void OnStart()
    {
        rect = GetComponent<UIRect>();
        shown = SceneObject.Children.Count > 0 ? SceneObject.Children[0] : null;
    }

    protected override void OnLateFrame()
    {
        if (target is null || target.SceneObject.IsDestroyed || target.SceneObject.IsDestroyPending)
        {
            Destroy(SceneObject);
            return;
        }
        var camera = Camera.Main;
        if (camera is null || rect is null)
        {
            Show(false);
            return;
        }
        var screen = camera.WorldToScreenPoint(target.Position + new Vector3(0f, height, 0f));
        if (screen.Z < 0.5f || screen.Z > maxDistance)
        {
            Show(false);
            return;
        }
        Show(true);
        float scale = canvas is null ? 1f : canvas.Scale;
        rect.AnchoredPosition = new Vector2(screen.X / scale, (Screen.Height - screen.Y) / scale);
    }

    private void Show(bool on)
    {
        if (visible == on || shown is null)
        {
            return;
        }
        visible = on;
        shown.SetActive(on);
    }
}
