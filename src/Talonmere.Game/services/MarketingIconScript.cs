using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Hides its promotional icons, then shows them once the ad mediation's release date has come.</summary>
public class MarketingIconScript : Behaviour
{
    public SceneObject?[] marketingICONS = [];

    protected override void OnStart()
    {
        foreach (var icon in marketingICONS)
        {
            icon?.SetActive(false);
        }
        var ads = AdManager.Instance;
        if (!Alive(ads) || !ads!.ShowAdsForTimeCheck())
        {
            return;
        }
        foreach (var icon in marketingICONS)
        {
            icon?.SetActive(true);
        }
    }
}
