namespace Talonmere.Desktop.Input;

/// <summary>
/// Mouse clicks that came and went between two polls. Raylib keeps only the buttons' state, so a
/// click quicker than a frame leaves no trace there; the window system can remember such presses
/// ("sticky" buttons) but raylib does not expose that switch. Where it cannot be reached this reports
/// nothing and only clicks that span a poll are seen.
/// </summary>
internal sealed class StickyMouseButtons
{
    /// <summary>Whether mouse button <paramref name="button"/> went down and up again since the previous poll.</summary>
    public bool WentDown(int button) => false;
}
