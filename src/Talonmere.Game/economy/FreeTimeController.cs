using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The out-of-time offer of a hunting level: while it is open the level is paused; watching a
/// rewarded video buys 20 more seconds, skipping opens the level-fail panel.
/// </summary>
public class FreeTimeController : IMenuController
{
    /// <summary>The level-fail panel opened by <see cref="SkipButton"/>.</summary>
    public IMenuController? levelfailController;

    public void WatchVideo()
    {
    }

    public void SkipButton()
    {
    }

    protected override void OnFrame()
    {
    }
}
