using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>A lantern's flicker: the light's intensity wanders between the two bounds by smooth noise.</summary>
public class Lightflicker : Behaviour
{
    public float minFlickerIntensity = 0.5f;
    public float maxFlickerIntensity = 2.5f;
    public Light? mylight;
    public float randomintensity;

    protected override void OnStart() => randomintensity = Random.Range(0f, 6f);

    protected override void OnFrame()
    {
        mylight = GetComponent<Light>();
        if (mylight is null)
        {
            return;
        }
        float n = PerlinNoise.Sample(randomintensity, Time.time);
        mylight.Intensity = MathX.Lerp(minFlickerIntensity, maxFlickerIntensity, n);
    }
}

/// <summary>Spins a prop about its own axes by a fixed amount per frame.</summary>
public class Rotator : Behaviour
{
    public float direction_x;
    public float direction_y;
    public float direction_z;
    public float speed;

    protected override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(direction_x * speed, direction_y * speed, direction_z * speed));
}

/// <summary>Turns the main menu's camera slowly about its own up axis: 7 degrees per second of game time.</summary>
public class MenuCameraRotate : Behaviour
{
    /// <summary>Degrees per second of game time.</summary>
    public const float DegreesPerSecond = 7f;

    protected override void OnStart() => Platform.SetSleepTimeout(Platform.NeverSleep);

    protected override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}

/// <summary>Keeps a diorama animal playing its clip: cross-faded to it at start and again whenever it stopped.</summary>
public class MainMenuFox : Behaviour
{
    public string animationName = "";

    /// <summary>The engine's default cross-fade length.</summary>
    private const float DefaultFade = 0.3f;

    protected override void OnStart() => GetComponent<ClipPlayer>()?.CrossFade(animationName, DefaultFade);

    protected override void OnFrame()
    {
        var player = GetComponent<ClipPlayer>();
        if (player is not null && !player.IsPlaying(animationName))
        {
            player.CrossFade(animationName, DefaultFade);
        }
    }
}

/// <summary>Keeps a prop's animation looping: cross-fades back to its clip over half a second when it stopped.</summary>
public class TestAnimations : Behaviour
{
    public string animName = "";

    protected override void OnFrame()
    {
        var player = GetComponent<ClipPlayer>();
        if (player is not null && !player.IsPlaying(animName))
        {
            player.CrossFade(animName, 0.5f);
        }
    }
}

/// <summary>
/// The menu canvas: drawn through the menu camera in the main menu scene (build index 4) and as a
/// plain overlay everywhere else; before its first frame it shows the main menu once.
/// </summary>
public class MyUICameraSettings : Behaviour
{
    public Camera? cam;
    public int ab = 1;
    public SceneObject? mainMenu;

    /// <summary>Build index of the main menu scene.</summary>
    public const int MainMenuIndex = 4;

    protected override void OnStart()
    {
        cam ??= Camera.Main;
        if (ab == 1)
        {
            ab = 2;
            mainMenu?.SetActive(true);
        }
    }

    protected override void OnFrame()
    {
        cam ??= Camera.Main;
        var canvas = GetComponent<Canvas>();
        if (canvas is null)
        {
            return;
        }
        if ((Scenes.Active?.BuildIndex ?? -1) != MainMenuIndex)
        {
            canvas.Mode = CanvasMode.Overlay;
        }
        else if (cam is not null)
        {
            canvas.Mode = CanvasMode.Camera;
            canvas.WorldCamera = cam;
        }
    }
}
