using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// The sub-menu that opens over the main panel: settings (built by <see cref="SettingsPanel"/>).
/// </summary>
public static class MenuSidePanels
{
    /// <summary>Builds the settings sub-menu, hidden, under <paramref name="canvas"/>.</summary>
    public static SettingsMenuController BuildSettings(SceneObject canvas) => SettingsPanel.Build(canvas);
}
