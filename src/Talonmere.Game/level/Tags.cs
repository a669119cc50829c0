namespace Talonmere.Game;

/// <summary>
/// Every tag the game gives its objects or looks for. A scene tags its objects only with these;
/// the content lint holds every scene to it.
/// </summary>
public static class Tags
{
    /// <summary>
    /// The surfaces a bullet can strike, each with its own impact: the last two are the ground of an
    /// environment, bare or grassy earth and snow.
    /// </summary>
    public static readonly string[] Surfaces = ["Untagged", "concrete", "metal", "wood", "water", "glass", "flesh", "nodecal", "earth", "snow"];

    /// <summary>
    /// The objects the game finds by tag: the player, the main camera, huntable and protected animals,
    /// the targets birds fly to and the ground that takes them away, and the raids' next button.
    /// </summary>
    public static readonly string[] Roles = ["Player", "MainCamera", "Animal", "InnocentAnimal", "Pos", "Desert", "Next"];

    /// <summary>Every known tag.</summary>
    public static readonly string[] All = [.. Surfaces, .. Roles];
}
