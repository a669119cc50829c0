using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Shows its promotional icons from its own release date on; before it they stay as the scene has them.</summary>
public class MarketingScript : Behaviour
{
    public SceneObject?[] marketingICONS = [];
    public int Day = 1;
    public int Month = 1;
    public int Year = 2000;
    private DateTime releaseDate;

    protected override void OnStart()
    {
        try
        {
            releaseDate = new DateTime(Year, Month, Day, 0, 0, 0, DateTimeKind.Local);
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warning($"Marketing release date {Year}-{Month}-{Day} is not a calendar date; the icons stay as they are");
            return;
        }
        if (releaseDate > DateTime.Now)
        {
            return;
        }
        foreach (var icon in marketingICONS)
        {
            icon?.SetActive(true);
        }
    }
}
