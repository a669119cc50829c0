using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Services;

/// <summary>
/// "ServicesPreview": the first hunting scene with one outside-service screen opened over it, the
/// one named by the environment variable TALONMERE_PREVIEW (see <see cref="ServicesPreview"/>).
/// </summary>
public static class ServicesPreviewScene
{
    /// <summary>Name of the scene.</summary>
    public const string Name = "ServicesPreview";

    /// <summary>Build index of the scene (outside the game's own).</summary>
    public const int BuildIndex = 101;

    /// <summary>Builds the scene.</summary>
    public static void Build()
    {
        HuntingScene.Build(1);
        var preview = new SceneObject("ServicesPreview").AddComponent<ServicesPreview>();
        preview.screen = Environment.GetEnvironmentVariable("TALONMERE_PREVIEW") ?? "interstitial";
    }
}
