using System.Globalization;
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Throws the player's grenades: the "Grenade" button throws one from the view while any are
/// held and play is running. Each throw takes one from the saved count at once. The HUD's grenade
/// text shows the count.
/// </summary>
public class GrenadeThrower : Behaviour
{
    public SceneObject? grenadeTemplate;
    public Transform? throwFrom;
    public float throwSpeed = 16f;
    public float lift = 4f;
    public float interval = 1f;
    public Text? grenadeText;

    private float _next;
    private int _shown = int.MinValue;
    private readonly Dictionary<int, string> _texts = new();

    protected override void OnFrame()
    {
        FindHudText();
        if (Input.GetButtonDown("Grenade"))
        {
            Throw();
        }
        ShowCount();
    }

    /// <summary>Throws one grenade if one is held, play is running and the last throw is long enough ago; true when thrown.</summary>
    public bool Throw()
    {
        if (DataCentre.totalGrenades <= 0 || Time.TimeScale <= 0f || Time.time < _next || grenadeTemplate is null)
        {
            return false;
        }
        _next = Time.time + interval;
        DataCentre.totalGrenades--;
        DataCentre.Save();
        var from = throwFrom ?? Transform;
        var forward = from.Forward;
        var grenade = Instantiate(grenadeTemplate, from.Position + forward * 0.6f, Quaternion.Identity);
        var g = grenade.GetComponent<Grenade>();
        if (g is not null)
        {
            g.velocity = forward * throwSpeed + Vector3.UnitY * lift;
        }
        return true;
    }

    private void FindHudText()
    {
        if (grenadeText is null)
        {
            var hud = FindObjectOfType<HUDMenuController>();
            if (hud is not null)
            {
                grenadeText = hud.grenadeText;
            }
        }
    }

    private void ShowCount()
    {
        int n = DataCentre.totalGrenades;
        if (grenadeText is null || n == _shown)
        {
            return;
        }
        _shown = n;
        if (!_texts.TryGetValue(n, out var s))
        {
            s = "GRENADES " + n.ToString(CultureInfo.InvariantCulture) + "  [G]";
            _texts[n] = s;
        }
        grenadeText.Value = s;
    }
}
