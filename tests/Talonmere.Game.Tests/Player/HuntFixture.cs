using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Player;

/// <summary>
/// A small hunting ground for one test: a fresh engine on a headless host, an empty data folder,
/// a flat floor, and (on request) the player rig from <see cref="PlayerBuilder"/> with a crosshair
/// and an ammunition text standing in for the HUD's. Log lines are collected.
/// </summary>
internal sealed class HuntFixture : IDisposable
{
    private readonly bool _logToConsole;

    public HuntFixture(Action? prefs = null)
    {
        Dir = Path.Combine(Path.GetTempPath(), "talonmere-player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        DataFolder.Use(Dir);
        Host = new HeadlessHost(1f / 60f);
        Random.InitState(1234);
        GameMaster.isFiring = false;
        GameMaster.isZooming = false;
        GameMaster.isReloading = false;
        _logToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.LineWritten += OnLine;
        prefs?.Invoke();
    }

    public string Dir { get; }

    public HeadlessHost Host { get; }

    public List<string> Lines { get; } = [];

    public SceneObject? PlayerObject { get; private set; }

    public SceneObject Crosshair { get; private set; } = null!;

    public Text AmmoText { get; private set; } = null!;

    public weaponselector Selector => PlayerObject!.GetComponent<weaponselector>()!;

    public playercontroller Player => PlayerObject!.GetComponent<playercontroller>()!;

    public sniper Rifle => Slot(0).GetComponent<sniper>()!;

    public genericShooter Gun(int slot) => Slot(slot).GetComponent<genericShooter>()!;

    public SceneObject Slot(int slot) => Selector.Weapons[slot].SceneObject;

    public Camera MainCamera => PlayerObject!.FindDescendant("MainCamera")!.GetComponent<Camera>()!;

    public Camera WeaponCamera => PlayerObject!.FindDescendant("WeaponCamera")!.GetComponent<Camera>()!;

    public raycastfire Shot => PlayerObject!.FindDescendant("ShotOrigin")!.GetComponent<raycastfire>()!;

    public HUDMenuController? Hud { get; private set; }

    /// <summary>A bare HUD panel (before <see cref="BuildPlayer"/>), holding the zoom button and the scope overlay.</summary>
    public HUDMenuController AddHud()
    {
        Hud = new SceneObject("HUD").AddComponent<HUDMenuController>();
        var zoom = new SceneObject("ZoomButton", Hud.SceneObject);
        Hud.TapOnZoomButton = zoom;
        new SceneObject("ScopeOverlay", Hud.SceneObject).SetActive(false);
        return Hud;
    }

    /// <summary>A static floor, its top at y = 0.</summary>
    public SceneObject Floor()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        return floor;
    }

    /// <summary>Builds the player rig at the origin facing +Z, with a stand-in crosshair and ammunition text.</summary>
    public SceneObject BuildPlayer()
    {
        PlayerObject = PlayerBuilder.Build(Vector3.Zero, Quaternion.Identity);
        Crosshair = new SceneObject("Crosshair");
        AmmoText = new SceneObject("AmmoText").AddComponent<Text>();
        Selector.AIM = Crosshair;
        Selector.ammotext = AmmoText;
        if (Hud is not null)
        {
            // The HUD hands its widgets to the selector every frame.
            Hud.AIM = Crosshair;
            Hud.ammoText = AmmoText;
        }
        return PlayerObject;
    }

    /// <summary>Runs until the gun in hand is drawn and its draw clip has finished.</summary>
    public void DrawWeapon() => Host.RunSeconds(1.4f);

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ToConsole = _logToConsole;
        GameMaster.isFiring = false;
        GameMaster.isZooming = false;
        GameMaster.isReloading = false;
        Input.Reset();
        DestroyScene(Host);
        EngineState.Reset();
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLine(LogLevel level, string text) => Lines.Add(text);

    /// <summary>
    /// Destroys every object and runs a frame so that components leave the engine's registries
    /// (cameras, colliders) properly; a bare engine reset would leave this test's cameras behind
    /// for the next test's main-camera lookup.
    /// </summary>
    public static void DestroyScene(HeadlessHost host)
    {
        foreach (var o in EngineState.Objects.ToList())
        {
            if (o.Parent is null)
            {
                SceneObject.Destroy(o);
            }
        }
        host.Step();
    }
}
