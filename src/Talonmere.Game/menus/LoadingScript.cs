using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The loading panel the menu manager shows during switches and scene loads. It has one sub-panel
/// per loading situation, chosen by <see cref="Loading_Index"/>: 0 resume, home or restart;
/// 1 level complete; 2 paused; 3 level failed.
/// </summary>
public class LoadingScript : IMenuController
{
    /// <summary>Which sub-panel the next showing uses.</summary>
    public static int Loading_Index = 0;

    /// <summary>The sub-panels, one per index.</summary>
    public SceneObject[] LoadingPanels = [];

    protected override void OnFrame()
    {
    }
}
