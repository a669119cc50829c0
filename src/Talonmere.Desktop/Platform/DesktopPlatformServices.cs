using Talonmere.Desktop.Rendering;

namespace Talonmere.Desktop.Platform;

/// <summary>The operating system's services for the game: web addresses, quitting, the busy indicator.</summary>
internal sealed class DesktopPlatformServices
{
    public static void Install(UiRenderer ui)
    {
        _ = ui;
    }
}
