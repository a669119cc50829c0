using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The scope of a scoped gun. While the gun is in its aiming pose the HUD's scope overlay is shown
/// and the view is through the glass: the gun's own model is hidden and the weapon camera draws
/// nothing (no smoke, no spent case flying past the eye). When the scope is left (let go, or
/// for a reload) the overlay goes at once, but the gun stays hidden until it has moved
/// <see cref="eyeClearance"/> away from the aiming pose, so that the eyepiece at the eye never
/// fills the view. Sits on the gun's root object next to its <see cref="GunParts"/>. The overlay
/// is the object named "ScopeOverlay" in the HUD's canvas unless set.
/// </summary>
public class ScopeView : Behaviour
{
    /// <summary>The scope overlay (vignette and reticle); looked up by name when empty.</summary>
    public SceneObject? overlay;

    /// <summary>The gun's visible parts, hidden while looking through the scope.</summary>
    public SceneObject? model;

    /// <summary>Whether the view is through the scope this frame.</summary>
    public bool zoomed;

    /// <summary>How far (local units) the gun must have moved off its aiming pose before it is drawn again.</summary>
    public float eyeClearance = 0.2f;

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

    protected override void OnDisabled() => Show(false, false);

    protected override void OnLateFrame()
    {
        if (_gun is null)
        {
            return;
        }
        bool aiming = _gun.weaponnextfield == _gun.weaponaimFOV && !_gun.isreloading;
        bool atEye = Vector3.Distance(Transform.LocalPosition, _gun.aimposition) < eyeClearance;
        Show(aiming, aiming || atEye);
    }

    private void Show(bool through, bool hideGun)
    {
        zoomed = through;
        if (!SceneObject.Alive(overlay) && Time.time >= _nextLookup)
        {
            var hud = FindObjectOfType<HUDMenuController>();
            overlay = hud?.SceneObject.Root.FindDescendant("ScopeOverlay") ?? SceneObject.Find("ScopeOverlay");
            _nextLookup = Time.time + 1f;
        }
        if (SceneObject.Alive(overlay))
        {
            overlay!.SetActive(through);
        }
        for (int i = 0; i < _renderers.Length; i++)
        {
            _renderers[i].Enabled = !hideGun;
        }
        var weaponCamera = _gun?.weaponcamera;
        if (weaponCamera is not null && weaponCamera.IsAlive)
        {
            int weaponLayer = 1 << Layers.Weapon;
            weaponCamera.CullingMask = hideGun ? weaponCamera.CullingMask & ~weaponLayer : weaponCamera.CullingMask | weaponLayer;
        }
    }
}
