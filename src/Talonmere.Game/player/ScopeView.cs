using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The scope of a scoped gun: while the gun is in its aiming pose the HUD's scope overlay is shown
/// and the gun's own model is hidden (the view is through the glass); otherwise the overlay is off
/// and the model drawn. Sits on the gun's root object next to its <see cref="sniper"/> or
/// <see cref="genericShooter"/>. The overlay is the object named "ScopeOverlay" in the HUD's canvas unless set.
/// </summary>
public class ScopeView : Behaviour
{
    /// <summary>The scope overlay (vignette and reticle); looked up by name when empty.</summary>
    public SceneObject? overlay;

    /// <summary>The gun's visible parts, hidden while looking through the scope.</summary>
    public SceneObject? model;

    /// <summary>Whether the view is through the scope this frame.</summary>
    public bool zoomed;

    private GunParts? _gun;
    private MeshRenderer[] _renderers = [];
    private float _nextLookup;

    protected override void OnCreate()
    {
        _gun = GetComponent<GunParts>();
        if (model is not null)
        {
            _renderers = [.. model.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        }
    }

    protected override void OnDisabled() => Show(false);

    protected override void OnLateFrame()
    {
        bool aiming = _gun is not null && _gun.weaponnextfield == _gun.weaponaimFOV && !_gun.isreloading;
        Show(aiming);
    }

    private void Show(bool on)
    {
        zoomed = on;
        if (!SceneObject.Alive(overlay) && Time.time >= _nextLookup)
        {
            var hud = FindObjectOfType<HUDMenuController>();
            overlay = hud?.SceneObject.Root.FindDescendant("ScopeOverlay") ?? SceneObject.Find("ScopeOverlay");
            _nextLookup = Time.time + 1f;
        }
        if (SceneObject.Alive(overlay))
        {
            overlay!.SetActive(on);
        }
        for (int i = 0; i < _renderers.Length; i++)
        {
            _renderers[i].Enabled = !on;
        }
    }
}
