using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// The first scene, "Splash" (build index 0): the game's title over a painted valley, a growing bar
/// with its percentage, and the run's persistent parts every later scene shares: the menu manager
/// (with its loading panel), the ad mediation, the reward manager and the game services. After six real-time seconds the splash loads "MainMenu".
/// </summary>
public static class SplashScene
{
    /// <summary>Build index of the splash.</summary>
    public const int BuildIndex = 0;

    /// <summary>What the splash made.</summary>
    public sealed class Parts
    {
        public required SplashScript Splash { get; init; }
        public required MenuManager Manager { get; init; }
        public required Image Bar { get; init; }
        public required Text Progress { get; init; }
    }

    /// <summary>The parts of the splash built last.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>Builds the splash into the current scene.</summary>
    public static Parts Build()
    {
        var camObj = new SceneObject("SplashCamera") { Tag = "MainCamera" };
        var camera = camObj.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.Background = new Color(0.04f, 0.06f, 0.05f);

        var manager = MenuManagerBuilder.Build();
        // The run's ad mediation, reward manager and game services, kept from here on.
        Services.ServicesBuilder.Build();

        var root = new SceneObject("SplashCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        root.AddComponent<UIRect>();

        // The valley picture overscans the screen, so its rounded corners stay out of sight.
        var art = MenuUi.Box("Backdrop", root, MenuUi.Centre, Vector2.Zero, new Vector2(1400f, 860f));
        var picture = art.AddComponent<RawImage>();
        picture.Texture = MenuArt.EnvironmentCard(1);
        picture.RaycastTarget = false;
        var shade = MenuUi.Stretch("Shade", root);
        MenuUi.Plate(shade, new Color(0.02f, 0.04f, 0.03f, 0.45f), 0f);

        MenuUi.Title("Title", root, "TALONMERE", 112, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 90f), new Vector2(1100f, 140f));
        MenuUi.Label("Tagline", root, "A hunting campaign in three wild lands", 30, MenuArt.Pale, new Vector2(0f, 8f), new Vector2(900f, 44f));

        var track = MenuUi.Box("BarTrack", root, MenuUi.Bottom, new Vector2(0f, 110f), new Vector2(620f, 22f));
        MenuUi.Plate(track, new Color(0.1f, 0.12f, 0.11f, 0.85f), 11f);
        var fillObj = MenuUi.Stretch("BarFill", track);
        var bar = MenuUi.Plate(fillObj, MenuArt.Schemes[0].Accent, 11f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var progress = MenuUi.Label("Progress", root, "0%", 24, MenuArt.Pale, new Vector2(0f, 70f), new Vector2(200f, 36f), anchor: MenuUi.Bottom);

        var splash = root.AddComponent<SplashScript>();
        splash.slider = bar;
        splash.ProgressText = progress;

        Current = new Parts { Splash = splash, Manager = manager, Bar = bar, Progress = progress };
        return Current;
    }
}
